namespace Seesaw;

/// <summary>Where the game keeps its save file and log.</summary>
internal static class DataFolder
{
    /// <summary>The per-user data folder of the platform: %LOCALAPPDATA%\Seesaw, $XDG_DATA_HOME/Seesaw or ~/.local/share/Seesaw.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Seesaw");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Seesaw");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Seesaw");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Seesaw");
    }
}
