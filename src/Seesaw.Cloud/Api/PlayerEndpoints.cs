/*
 * Trades a player key for a short-lived code, and that code for a signed id token, over two POST
 * routes. SignIn hands the store hashes of the key and the code and returns the plain code; Token
 * hashes what it is sent the same way, so the store can match it, and signs the uid the store
 * gives back. Input that breaks a rule leaves as a TreeInputException, which Faults.Handle turns
 * into the JSON answer.
 */
using Seesaw.Cloud.Auth;
using Seesaw.Cloud.Storage;
using Seesaw.Cloud.Tree;
using Seesaw.Cloud.Wire;

namespace Seesaw.Cloud.Api;

/// <summary>
/// Sign-in: a player key gets a one-time auth code (the first use of a key makes the player), and
/// an auth code gets an id token. Keys, codes and tokens are never logged.
/// </summary>
internal static class PlayerEndpoints
{
    private const int MinKeyLength = 32;
    private const int MaxKeyLength = 256;
    private const int MaxNameLength = 64;

    public static void Map(WebApplication app)
    {
        app.MapPost("/" + CloudRoutes.SignIn, SignIn).RequireRateLimiting(RequestLimits.SignIns);
        app.MapPost("/" + CloudRoutes.Token, Token);
    }

    private static async Task SignIn(HttpContext context)
    {
        var request = await ApiResults.ReadJson(context, CloudWireJson.Default.SignInRequest);
        // A missing key fails the pattern too. The key is not trimmed, so a stray space counts
        // towards its length and gives another hash: 31 characters are refused, 32 pass.
        if (request.PlayerKey is not { Length: >= MinKeyLength and <= MaxKeyLength } key || key.Any(char.IsControl))
            throw new TreeInputException($"playerKey must be a text of {MinKeyLength} to {MaxKeyLength} characters");
        // Trimmed before the length check, so 64 letters with spaces around them still pass.
        var name = string.IsNullOrWhiteSpace(request.DisplayName) ? "Player" : request.DisplayName.Trim();
        if (name.Length > MaxNameLength || name.Any(char.IsControl))
            throw new TreeInputException($"displayName must be at most {MaxNameLength} characters, without control characters");

        var store = context.RequestServices.GetRequiredService<ICloudStore>();
        var options = context.RequestServices.GetRequiredService<CloudOptions>();
        var now = context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();
        var code = Secrets.NewToken();
        // A fresh uid goes along with every call, since only the store can tell whether the key is
        // new; the code below uses the uid it returns, not this one.
        var player = await store.IssueAuthCodeAsync(Secrets.Hash(key), Secrets.NewUid(), name, Secrets.Hash(code),
            now, now + CloudOptions.AuthCodeLifetime, options.MaxPlayers, context.RequestAborted);
        if (player is null)
        {
            Log(context).LogWarning("A new player was refused: the service holds its limit of {MaxPlayers} players", options.MaxPlayers);
            await RequestLimits.TooMany(context, CloudOptions.FullRetryAfter, "the service holds as many players as it may");
            return;
        }
        Log(context).LogInformation("Player {Uid} signed in", player.Uid);
        await ApiResults.Json(context, new SignInResponse(code), CloudWireJson.Default.SignInResponse);
    }

    private static async Task Token(HttpContext context)
    {
        var request = await ApiResults.ReadJson(context, CloudWireJson.Default.TokenRequest);
        // A code from Secrets.NewToken has 43 characters (32 bytes in unpadded base64url), well
        // under this bound, which caps what gets hashed.
        if (request.AuthCode is not { Length: > 0 and <= MaxKeyLength } code)
            throw new TreeInputException("authCode must be a text");
        var store = context.RequestServices.GetRequiredService<ICloudStore>();
        var now = context.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();
        var player = await store.RedeemAuthCodeAsync(Secrets.Hash(code), now, context.RequestAborted);
        if (player is null)
        {
            await ApiResults.Error(context, StatusCodes.Status401Unauthorized, "the auth code is unknown, used or expired");
            return;
        }
        var signer = context.RequestServices.GetRequiredService<TokenSigner>();
        var token = signer.Issue(player.Uid, CloudOptions.TokenLifetime);
        Log(context).LogInformation("Player {Uid} got a token", player.Uid);
        // The lifetime told to the client comes from the same constant that set the token's
        // expiry, so the two agree.
        await ApiResults.Json(context, new TokenResponse(player.Uid, player.DisplayName, token, (int)CloudOptions.TokenLifetime.TotalSeconds),
            CloudWireJson.Default.TokenResponse);
    }

    private static ILogger Log(HttpContext context) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Seesaw.Cloud.SignIn");
}
