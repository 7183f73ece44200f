using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Core;

/// <summary>Source-generated JSON reading of the core data assets.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class CoreJsonContext : JsonSerializerContext
{
}
