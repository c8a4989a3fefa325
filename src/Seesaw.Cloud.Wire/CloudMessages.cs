namespace Seesaw.Cloud.Wire;

/// <summary>POST <see cref="CloudRoutes.SignIn"/>: a player key (the first use makes the player) and the name to show.</summary>
public sealed record SignInRequest(string? PlayerKey = null, string? DisplayName = null);

/// <summary>The one-time auth code a sign-in hands out.</summary>
public sealed record SignInResponse(string AuthCode);

/// <summary>POST <see cref="CloudRoutes.Token"/>: an auth code to trade for an id token.</summary>
public sealed record TokenRequest(string? AuthCode = null);

/// <summary>The player an auth code belonged to, and an id token good for <see cref="ExpiresIn"/> seconds (0: not said).</summary>
public sealed record TokenResponse(string Uid, string DisplayName, string IdToken, int ExpiresIn = 0);

/// <summary>Every refused or failed request answers with this body.</summary>
public sealed record ErrorResponse(string Error);

/// <summary>The service's paths, relative to its address.</summary>
public static class CloudRoutes
{
    public const string SignIn = "v1/players/signin";
    public const string Token = "v1/auth/token";

    /// <summary>The tree: this prefix, the path's keys joined by "/", then ".json".</summary>
    public const string Tree = "v1/db/";

    /// <summary>The request path of the tree node at <paramref name="path"/> ("" for the root).</summary>
    public static string TreePath(string path) => Tree + path.Trim('/') + ".json";
}
