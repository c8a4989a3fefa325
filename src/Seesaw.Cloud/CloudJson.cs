using System.Text.Json.Serialization;
using Seesaw.Cloud.Auth;

namespace Seesaw.Cloud;

/// <summary>The service's own JSON types (the wire's are in <see cref="Wire.CloudWireJson"/>), with their (de)serializers made at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(TokenPayload))]
internal sealed partial class CloudJson : JsonSerializerContext;
