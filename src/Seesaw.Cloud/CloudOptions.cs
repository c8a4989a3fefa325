namespace Seesaw.Cloud;

/// <summary>The service's settings, from the command line, the environment or appsettings.</summary>
public sealed class CloudOptions
{
    /// <summary>Default listening address when neither --urls nor ASPNETCORE_URLS says otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5180";

    /// <summary>Environment variable with a PostgreSQL connection string.</summary>
    public const string PostgresVariable = "SEESAW_CLOUD_POSTGRES";

    /// <summary>Environment variable with the token signing key (base64, at least 32 bytes).</summary>
    public const string TokenKeyVariable = "SEESAW_CLOUD_TOKEN_KEY";

    /// <summary>Folder of the SQLite database and the token key file.</summary>
    public required string DataDir { get; init; }

    /// <summary>PostgreSQL connection string; null means the SQLite database in <see cref="DataDir"/>.</summary>
    public string? Postgres { get; init; }

    /// <summary>Token signing key in base64; null means the key file in <see cref="DataDir"/>.</summary>
    public string? TokenKey { get; init; }

    public static readonly TimeSpan AuthCodeLifetime = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxDepth = 32;

    /// <summary>The per-user data folder: %LOCALAPPDATA%\SeesawCloud, $XDG_DATA_HOME/SeesawCloud or ~/.local/share/SeesawCloud.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "SeesawCloud");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "SeesawCloud");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "SeesawCloud");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "SeesawCloud");
    }

    internal static CloudOptions From(IConfiguration configuration)
    {
        static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
        return new CloudOptions
        {
            DataDir = NonEmpty(configuration["Cloud:DataDir"]) ?? DefaultDataDir(),
            Postgres = NonEmpty(configuration["Cloud:Postgres"]) ?? NonEmpty(Environment.GetEnvironmentVariable(PostgresVariable)),
            TokenKey = NonEmpty(configuration["Cloud:TokenKey"]) ?? NonEmpty(Environment.GetEnvironmentVariable(TokenKeyVariable)),
        };
    }
}

/// <summary>A setting or file the service cannot start with.</summary>
public sealed class CloudSetupException(string message, Exception? inner = null) : Exception(message, inner);
