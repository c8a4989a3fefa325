using System.Text.Json.Serialization;

namespace Seesaw.Cloud.Wire;

/// <summary>
/// The wire types' JSON (camelCase names), with their (de)serializers made at build time. A field
/// without a default must be present, one that is not nullable must not be null, and none may come twice.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(SignInResponse))]
[JsonSerializable(typeof(TokenRequest))]
[JsonSerializable(typeof(TokenResponse))]
[JsonSerializable(typeof(ErrorResponse))]
public sealed partial class CloudWireJson : JsonSerializerContext;
