using System.Text;
using System.Text.Json;

namespace Varnholt.Engine.Services.Local;

/// <summary>
/// The remote configuration as a file: a flat JSON object of strings. <see cref="HasChanged"/> compares the file's
/// length and time of last write with those of the previous look, without allocating, so it can be asked often.
/// </summary>
public sealed class RemoteConfigFile
{
    /// <summary>Files larger than this are refused rather than read into memory.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly FileInfo _info;
    private bool _seen;
    private bool _exists;
    private long _length;
    private DateTime _written;

    /// <summary>Watches <paramref name="path"/>; nothing is read until asked.</summary>
    public RemoteConfigFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _info = new FileInfo(path);
    }

    /// <summary>The full path of the file watched.</summary>
    public string FilePath => _info.FullName;

    /// <summary>True on the first call, and whenever the file appeared, disappeared or was rewritten since the last call.</summary>
    public bool HasChanged()
    {
        _info.Refresh();
        bool exists = _info.Exists;
        long length = exists ? _info.Length : 0;
        var written = exists ? _info.LastWriteTimeUtc : default;
        bool changed = !_seen || exists != _exists || length != _length || written != _written;
        _seen = true;
        _exists = exists;
        _length = length;
        _written = written;
        return changed;
    }

    /// <summary>
    /// Reads the file: its values when it holds a flat object of strings, an empty set when there is no file, and
    /// otherwise null with the reason in <paramref name="error"/>.
    /// </summary>
    public Dictionary<string, string>? Read(out string? error)
    {
        error = null;
        var file = DataFile.Read(FilePath, MaxBytes);
        if (file.Status == DataFileStatus.Missing)
            return new Dictionary<string, string>(StringComparer.Ordinal);
        if (!file.IsRead)
        {
            error = file.Problem;
            return null;
        }
        byte[] bytes = file.Bytes;
        return Parse(bytes, out error);
    }

    /// <summary>Parses a flat JSON object of strings (comments and trailing commas allowed; a later duplicate key wins).</summary>
    public static Dictionary<string, string>? Parse(ReadOnlySpan<byte> json, out string? error)
    {
        error = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, s_options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "line 1: the file must hold one JSON object";
                return null;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string key = reader.GetString() ?? "";
                long line = LineOf(json, reader.TokenStartIndex);
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    error = $"line {line}: the value of \"{key}\" must be a string, not {Describe(reader.TokenType)}";
                    return null;
                }
                values[key] = reader.GetString() ?? "";
            }
            // Anything after the object makes the reader throw.
            reader.Read();
        }
        catch (JsonException ex)
        {
            error = $"line {(ex.LineNumber ?? 0) + 1}: {Clean(ex.Message)}";
            return null;
        }
        return values;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    private static long LineOf(ReadOnlySpan<byte> json, long offset)
    {
        long line = 1;
        for (int i = 0; i < offset && i < json.Length; i++)
        {
            if (json[i] == (byte)'\n')
                line++;
        }
        return line;
    }

    private static string Clean(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd(' ', '|', '.') : message;
    }

    /// <summary>For messages: the keys of a set, in ordinal order.</summary>
    internal static string Keys(Dictionary<string, string> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var k in keys)
            sb.Append(sb.Length == 0 ? "" : ", ").Append(k);
        return sb.ToString();
    }
}
