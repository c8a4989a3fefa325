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

    /// <summary>Sign-ins one client address may make per <see cref="SignInWindow"/>; 0 means no limit.</summary>
    public int SignInLimit { get; init; } = 10;

    public TimeSpan SignInWindow { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>Writes (PUT and PATCH) one player may make per <see cref="WriteWindow"/>; 0 means no limit.</summary>
    public int WriteLimit { get; init; } = 5;

    public TimeSpan WriteWindow { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Connections the service holds at once; 0 means no limit. Each takes a file descriptor, and a
    /// process that runs out of them stops; so the limit is kept 1,000 below the process's open-file
    /// limit wherever that is lower.
    /// </summary>
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Batches of writes a PostgreSQL store commits side by side (SQLite takes one writer).</summary>
    public int WriteLanes { get; init; } = 4;

    /// <summary>
    /// Players the service makes at most; 0 means no limit. Each player owns one node of at most
    /// <see cref="MaxNodeBytes"/>, so this also bounds the nodes and the disk they take.
    /// </summary>
    public int MaxPlayers { get; init; } = 100_000;

    public static readonly TimeSpan AuthCodeLifetime = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>Far above a save record (under 1 KiB), low enough that no one player can fill the disk.</summary>
    public const int MaxNodeBytes = 256 * 1024;

    /// <summary>The most keys from a player's node down to any value stored below it.</summary>
    public const int MaxDepth = 32;

    /// <summary>How long a client that met a full service is asked to wait before it tries again.</summary>
    public static readonly TimeSpan FullRetryAfter = TimeSpan.FromMinutes(10);

    /// <summary>The connections Kestrel may hold: <see cref="MaxConnections"/>, kept clear of the open-file limit; null for none.</summary>
    internal long? ConnectionLimit()
    {
        if (MaxConnections <= 0) return null;
        return OpenFileLimit() is { } files ? Math.Min(MaxConnections, Math.Max(64, files - 1000)) : MaxConnections;
    }

    // Linux says it in /proc; elsewhere the configured limit stands alone.
    private static long? OpenFileLimit()
    {
        const string limits = "/proc/self/limits";
        if (!File.Exists(limits)) return null;
        foreach (var line in File.ReadLines(limits))
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
            var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return long.TryParse(soft, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
        }
        return null;
    }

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
        var defaults = new CloudOptions { DataDir = "" };
        int Count(string key, int fallback)
        {
            var text = NonEmpty(configuration[key]);
            if (text is null) return fallback;
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new CloudSetupException($"the setting {key} must be a whole number of 0 or more, not '{text}'");
        }
        TimeSpan Seconds(string key, TimeSpan fallback)
        {
            var text = NonEmpty(configuration[key]);
            if (text is null) return fallback;
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
                ? TimeSpan.FromSeconds(n)
                : throw new CloudSetupException($"the setting {key} must be a whole number of seconds above 0, not '{text}'");
        }
        return new CloudOptions
        {
            DataDir = NonEmpty(configuration["Cloud:DataDir"]) ?? DefaultDataDir(),
            Postgres = NonEmpty(configuration["Cloud:Postgres"]) ?? NonEmpty(Environment.GetEnvironmentVariable(PostgresVariable)),
            TokenKey = NonEmpty(configuration["Cloud:TokenKey"]) ?? NonEmpty(Environment.GetEnvironmentVariable(TokenKeyVariable)),
            SignInLimit = Count("Cloud:SignInLimit", defaults.SignInLimit),
            SignInWindow = Seconds("Cloud:SignInWindowSeconds", defaults.SignInWindow),
            WriteLimit = Count("Cloud:WriteLimit", defaults.WriteLimit),
            WriteWindow = Seconds("Cloud:WriteWindowSeconds", defaults.WriteWindow),
            MaxPlayers = Count("Cloud:MaxPlayers", defaults.MaxPlayers),
            WriteLanes = Math.Max(1, Count("Cloud:WriteLanes", defaults.WriteLanes)),
            MaxConnections = Count("Cloud:MaxConnections", defaults.MaxConnections),
        };
    }
}

/// <summary>A setting or file the service cannot start with.</summary>
public sealed class CloudSetupException(string message, Exception? inner = null) : Exception(message, inner);
