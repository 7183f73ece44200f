using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Services;

/// <summary>Source-generated JSON reading of the services' data assets.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(AdsConfiguration))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext
{
}
