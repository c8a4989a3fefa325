using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Seesaw.Cloud.Auth;

/// <summary>A player's identity as a verified token carries it.</summary>
public sealed record TokenClaims(string Uid, DateTimeOffset ExpiresAt);

/// <summary>
/// Makes and checks id tokens: "v1." + payload + "." + HMAC-SHA256 of both, base64url. The payload
/// holds the uid and the expiry, so any instance with the same key can check a token without a
/// database round trip.
/// </summary>
public sealed class TokenSigner(byte[] key, TimeProvider clock)
{
    private const string Prefix = "v1.";

    // A player sends the same token with every request for an hour: once its signature has been
    // checked, later requests only check its expiry. Bounded, so no one can make it grow for ever.
    private const int MaxVerified = 65_536;
    private readonly ConcurrentDictionary<string, TokenClaims> _verified = new(StringComparer.Ordinal);
    private ConcurrentDictionary<string, TokenClaims>.AlternateLookup<ReadOnlySpan<char>> VerifiedByText => _verified.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Issue(string uid, TimeSpan lifetime)
    {
        var exp = clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new TokenPayload(uid, exp), CloudJson.Default.TokenPayload);
        var body = Prefix + Base64Url.Encode(payload);
        return body + "." + Base64Url.Encode(Sign(body));
    }

    /// <summary>The token's claims when it is well formed, signed with our key and not expired; otherwise null.</summary>
    public TokenClaims? Verify(string token) => Verify(token.AsSpan());

    /// <inheritdoc cref="Verify(string)"/>
    public TokenClaims? Verify(ReadOnlySpan<char> text)
    {
        // Found by the header's own characters: a known token costs no copy of it.
        if (VerifiedByText.TryGetValue(text, out var known)) return known.ExpiresAt > clock.GetUtcNow() ? known : null;
        var token = text.ToString();
        var claims = Check(token);
        if (claims is not null)
        {
            if (_verified.Count >= MaxVerified) _verified.Clear();
            _verified[token] = claims;
        }
        return claims;
    }

    private TokenClaims? Check(string token)
    {
        if (token.Length > 1024 || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        int dot = token.LastIndexOf('.');
        if (dot <= Prefix.Length) return null;
        var signature = Base64Url.TryDecode(token[(dot + 1)..]);
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(token[..dot]))) return null;
        var payloadBytes = Base64Url.TryDecode(token[Prefix.Length..dot]);
        if (payloadBytes is null) return null;
        TokenPayload? payload;
        try { payload = JsonSerializer.Deserialize(payloadBytes, CloudJson.Default.TokenPayload); }
        catch (JsonException) { return null; }
        if (payload is not { Uid.Length: > 0 }) return null;
        // An expiry no date can hold was not made here, whatever its signature says.
        if (payload.Exp < 0 || payload.Exp > DateTimeOffset.MaxValue.ToUnixTimeSeconds()) return null;
        var expiresAt = DateTimeOffset.FromUnixTimeSeconds(payload.Exp);
        return expiresAt > clock.GetUtcNow() ? new TokenClaims(payload.Uid, expiresAt) : null;
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
}

internal sealed record TokenPayload(string Uid, long Exp);
