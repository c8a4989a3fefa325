using System.Text.Json.Serialization;
using Seesaw.Cloud.Api;
using Seesaw.Cloud.Auth;

namespace Seesaw.Cloud;

/// <summary>The service's JSON types, with their (de)serializers made at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(TokenRequest))]
[JsonSerializable(typeof(TokenResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(TokenPayload))]
internal sealed partial class CloudJson : JsonSerializerContext;
