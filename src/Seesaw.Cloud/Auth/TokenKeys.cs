using System.Security.Cryptography;

namespace Seesaw.Cloud.Auth;

/// <summary>
/// The token signing key: from the settings when given (several instances must share one), else
/// from a key file in the data folder that the first start makes, readable by its owner alone.
/// </summary>
internal static class TokenKeys
{
    public const string FileName = "token-key";
    private const int KeyBytes = 32;

    public static byte[] Load(CloudOptions options)
    {
        if (options.TokenKey is { } configured)
            return Decode(configured, "the configured token key (" + CloudOptions.TokenKeyVariable + " or --token-key)");
        var path = Path.Combine(options.DataDir, FileName);
        try
        {
            if (File.Exists(path)) return Decode(File.ReadAllText(path).Trim(), "the key file " + path);
            Directory.CreateDirectory(options.DataDir);
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, fileOptions))
                writer.Write(Convert.ToBase64String(key));
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made it at the same moment: use theirs.
            return Decode(File.ReadAllText(path).Trim(), "the key file " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudSetupException($"the token key file {path} cannot be read or made: {e.Message}", e);
        }
    }

    private static byte[] Decode(string text, string what)
    {
        byte[] key;
        try { key = Convert.FromBase64String(text); }
        catch (FormatException) { throw new CloudSetupException(what + " is not base64"); }
        if (key.Length < KeyBytes) throw new CloudSetupException($"{what} has {key.Length} bytes; it needs at least {KeyBytes}");
        return key;
    }
}
