using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Core.Progress;

/// <summary>Source-generated JSON of progress.json.</summary>
[JsonSourceGenerationOptions(
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(PlayerProgress))]
internal sealed partial class ProgressJsonContext : JsonSerializerContext
{
}
