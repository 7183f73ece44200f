using System.Text.Json.Serialization;

namespace Varnholt.Desktop.Settings;

// Hand-edited files are expected: comments, trailing commas and any letter case of the names are accepted.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJsonContext : JsonSerializerContext;
