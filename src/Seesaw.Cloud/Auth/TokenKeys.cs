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

    public static byte[] Load(CloudOptions options, ILogger? log = null)
    {
        if (options.TokenKey is { } configured)
            return Decode(configured, "the configured token key (" + CloudOptions.TokenKeyVariable + " or --token-key)");
        var path = Path.Combine(options.DataDir, FileName);
        try
        {
            PrivateFiles.MakeFolder(options.DataDir);
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0)
                {
                    if (PrivateFiles.CloseToOthers(path)) log?.LogWarning("The key file {Path} could be read by other users; it is now its owner's alone", path);
                    return Decode(text, "the key file " + path);
                }
                // An earlier version wrote the key in place; a start stopped half-way left it empty,
                // and no token can have been signed with a key that was never on the disk and is gone.
                log?.LogWarning("The key file {Path} was empty; a new key replaces it", path);
                File.Delete(path);
            }
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            if (PrivateFiles.WriteNew(path, Convert.ToBase64String(key))) return key;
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
