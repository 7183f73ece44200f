using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Stats;

/// <summary>Source-generated JSON of the lifetime statistics file.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LifetimeStats))]
internal sealed partial class StatsJsonContext : JsonSerializerContext
{
}
