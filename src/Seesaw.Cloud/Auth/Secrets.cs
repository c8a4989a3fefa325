using System.Security.Cryptography;
using System.Text;

namespace Seesaw.Cloud.Auth;

/// <summary>Random secrets and the one-way form in which the database keeps them.</summary>
internal static class Secrets
{
    /// <summary>A new random text of <paramref name="bytes"/> random bytes, URL-safe.</summary>
    public static string NewToken(int bytes = 32) => Base64Url.Encode(RandomNumberGenerator.GetBytes(bytes));

    /// <summary>A new player id: 16 random bytes as lower-case hex.</summary>
    public static string NewUid() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Player keys and auth codes are long random texts, so one round of SHA-256 is enough to keep
    /// a copy of the database from being a list of working credentials.
    /// </summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}

/// <summary>Base64 with the URL-safe alphabet and no padding.</summary>
internal static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    public static byte[]? TryDecode(string text)
    {
        try { return System.Buffers.Text.Base64Url.DecodeFromChars(text); }
        catch (FormatException) { return null; }
    }
}
