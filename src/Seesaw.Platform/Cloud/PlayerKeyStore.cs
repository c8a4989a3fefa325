using System.Security.Cryptography;

namespace Seesaw.Platform.Cloud;

/// <summary>
/// The player key: this player's identity at the game-services sign-in, 32 random bytes made at the
/// first sign-in and kept in the data folder, readable by the user alone. Another machine that holds
/// the same key signs in as the same player.
/// </summary>
public static class PlayerKeyStore
{
    public const string FileName = "cloud-player.key";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The stored key, or a new one stored now. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the folder will not hold it.</summary>
    public static string LoadOrCreate(string dataFolder)
    {
        var path = PathIn(dataFolder);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length >= 43) return stored;
            throw new IOException($"the player key file {path} is damaged; move it away to sign in as a new player");
        }
        Directory.CreateDirectory(dataFolder);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options);
            writer.Write(key);
        }
        catch (IOException) when (File.Exists(path))
        {
            return File.ReadAllText(path).Trim();
        }
        return key;
    }
}
