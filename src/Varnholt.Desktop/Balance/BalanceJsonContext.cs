using System.Text.Json.Serialization;

namespace Varnholt.Desktop.Balance;

/// <summary>An attempt's report as one line between a worker process and the table.</summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(AttemptReport))]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;
