namespace Seesaw.Cloud.Auth;

/// <summary>The player a request's bearer token names, checked once per request (the write limit and the endpoint both ask).</summary>
internal static class BearerToken
{
    private static readonly object ItemKey = new();

    /// <summary>The verified claims of the request's "Authorization: Bearer" token, or null when there is no valid one.</summary>
    public static TokenClaims? Of(HttpContext context, TokenSigner signer)
    {
        if (context.Items.TryGetValue(ItemKey, out var known)) return known as TokenClaims;
        TokenClaims? claims = null;
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            claims = signer.Verify(header.AsSpan(scheme.Length).Trim());
        context.Items[ItemKey] = claims;
        return claims;
    }
}
