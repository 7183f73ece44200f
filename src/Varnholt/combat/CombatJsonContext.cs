using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Combat;

/// <summary>Source-generated JSON reading of the combat data assets.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(Weapon))]
[JsonSerializable(typeof(MeteorStrike))]
internal sealed partial class CombatJsonContext : JsonSerializerContext
{
}
