using System.Text.Json;
using System.Text.Json.Serialization;
using Varnholt.Combat;

namespace Varnholt.LevelManagement;

/// <summary>Source-generated JSON reading of the level and enemy assets.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(Level))]
[JsonSerializable(typeof(EnemyDefinition))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
