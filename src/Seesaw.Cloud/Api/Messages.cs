/*
 * Defines the JSON bodies of the sign-in endpoints; request fields are nullable because clients
 * may omit them.
 */
namespace Seesaw.Cloud.Api;

public sealed record SignInRequest(string? PlayerKey, string? DisplayName);

public sealed record SignInResponse(string AuthCode);

public sealed record TokenRequest(string? AuthCode);

public sealed record TokenResponse(string Uid, string DisplayName, string IdToken, int ExpiresIn);

public sealed record ErrorResponse(string Error);
