using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnholt.Engine;

/// <summary>A key of a curve: its time and value, and the slopes on its left (in) and right (out).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key with flat tangents: the curve eases in and out of it.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}

/// <summary>
/// A curve of float over float: cubic Hermite interpolation between keys, clamped to the first and last key's value
/// outside them. An infinite tangent holds the left key's value up to the next key (a step).
/// JSON form: <c>{"keys": [{"time": 1, "value": 100, "inTangent": 0, "outTangent": 0}, ...]}</c>; a key that leaves out
/// its tangents gets the slopes of straight lines to its neighbours.
/// </summary>
[Serializable]
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve : DataRecord
{
    [SerializeField]
    private Keyframe[] _keys = [];

    // Where each key (in time order) stood in the file it was read from, so that a message about a key can point at it.
    private int[] _fileOrder = [];

    /// <summary>A curve without keys; it evaluates to 0 everywhere.</summary>
    public AnimationCurve()
    {
    }

    /// <summary>A curve through <paramref name="keys"/>, in any order; the tangents are taken as given.</summary>
    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys, sorted by time.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            var copy = (Keyframe[])value.Clone();
            Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
            _keys = copy;
            _fileOrder = [];
        }
    }

    /// <summary>The place in its JSON file's "keys" array of the key at <paramref name="index"/> (in time order); the index itself for a curve built in code.</summary>
    public int FileIndexOf(int index) => index < _fileOrder.Length ? _fileOrder[index] : index;

    /// <summary>How many keys the curve has.</summary>
    public int Length => _keys.Length;

    /// <summary>
    /// The key at <paramref name="index"/>, in time order; reads without copying, unlike <see cref="Keys"/>.
    /// </summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>A curve of straight segments through the given points.</summary>
    public static AnimationCurve Linear(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
            keys[i] = new Keyframe(points[i].time, points[i].value);
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        return new AnimationCurve { _keys = WithLinearTangents(keys, new bool[keys.Length], new bool[keys.Length]) };
    }

    /// <summary>
    /// A flat curve of <paramref name="value"/> from <paramref name="timeStart"/> to <paramref name="timeEnd"/> (and
    /// beyond, by clamping).
    /// </summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A curve read from a file: its keys already in time order, and where each stood in the file.</summary>
    internal static AnimationCurve FromFile(Keyframe[] sortedKeys, int[] fileOrder) => new() { _keys = sortedKeys, _fileOrder = fileOrder };

    /// <summary>Fills the tangents flagged as missing with slopes towards the neighbouring keys.</summary>
    internal static Keyframe[] WithLinearTangents(Keyframe[] keys, bool[] missingIn, bool[] missingOut)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            float inT = k.InTangent, outT = k.OutTangent;
            if (missingIn[i] || missingOut[i])
            {
                float left = i > 0 ? Slope(keys[i - 1], k) : (i + 1 < keys.Length ? Slope(k, keys[i + 1]) : 0f);
                float right = i + 1 < keys.Length ? Slope(k, keys[i + 1]) : left;
                if (i == 0)
                    left = right;
                if (missingIn[i])
                    inT = left;
                if (missingOut[i])
                    outT = right;
            }
            keys[i] = k with { InTangent = inT, OutTangent = outT };
        }
        return keys;
    }

    private static float Slope(Keyframe a, Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0)
            return 0f;
        if (time <= keys[0].Time || n == 1)
            return keys[0].Value;
        if (time >= keys[n - 1].Time)
            return keys[n - 1].Value;

        int hi = 1;
        while (keys[hi].Time < time)
            hi++;
        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        float dt = k1.Time - k0.Time;
        if (dt <= 0f)
            return k1.Value;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
            return k0.Value;
        float s = (time - k0.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }
}

/// <summary>Reads and writes the JSON form of a curve.</summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    /// <summary>
    /// Reads <c>{"keys": [...]}</c>; a missing or malformed key throws a <see cref="JsonException"/> naming its place
    /// in the array.
    /// </summary>
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("a curve is an object with a \"keys\" array");
        var keys = new List<Keyframe>();
        var missingIn = new List<bool>();
        var missingOut = new List<bool>();
        bool sawKeys = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
                throw new JsonException("expected a property name in a curve");
            string name = reader.GetString()!;
            reader.Read();
            if (name != "keys")
            {
                reader.Skip();
                continue;
            }
            sawKeys = true;
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("\"keys\" must be an array");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The key's place in the file, for the messages (the keys are sorted by time afterwards).
                int index = keys.Count;
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw new JsonException($"keys[{index}] must be an object with \"time\" and \"value\"");
                float? time = null, value = null, inT = null, outT = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    string field = reader.GetString()!;
                    reader.Read();
                    float f = ReadFloat(ref reader, $"keys[{index}].{field}");
                    switch (field)
                    {
                        case "time": time = f; break;
                        case "value": value = f; break;
                        case "inTangent": inT = f; break;
                        case "outTangent": outT = f; break;
                        default: throw new JsonException($"keys[{index}] has an unknown field \"{field}\"");
                    }
                }
                if (time is null || value is null)
                    throw new JsonException($"keys[{index}] needs \"time\" and \"value\"");
                keys.Add(new Keyframe(time.Value, value.Value, inT ?? 0f, outT ?? 0f));
                missingIn.Add(inT is null);
                missingOut.Add(outT is null);
            }
        }
        if (!sawKeys)
            throw new JsonException("a curve needs a \"keys\" array");
        // Sort keys with their flags together.
        var order = Enumerable.Range(0, keys.Count).OrderBy(i => keys[i].Time).ToArray();
        var k = order.Select(i => keys[i]).ToArray();
        var mi = order.Select(i => missingIn[i]).ToArray();
        var mo = order.Select(i => missingOut[i]).ToArray();
        return AnimationCurve.FromFile(AnimationCurve.WithLinearTangents(k, mi, mo), order);
    }

    private static float ReadFloat(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String)
        {
            var s = reader.GetString();
            if (s is "Infinity" or "inf")
                return float.PositiveInfinity;
            if (s is "-Infinity" or "-inf")
                return float.NegativeInfinity;
        }
        string found = reader.TokenType == JsonTokenType.String ? $"the string \"{reader.GetString()}\"" : reader.TokenType.ToString();
        throw new JsonException($"{field} must be a number or \"Infinity\", not {found}");
    }

    /// <summary>
    /// Writes every key with both tangents, infinite ones as "Infinity", so that the curve reads back the same.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        for (int i = 0; i < value.Length; i++)
        {
            var k = value[i];
            writer.WriteStartObject();
            writer.WriteNumber("time", k.Time);
            writer.WriteNumber("value", k.Value);
            WriteTangent(writer, "inTangent", k.InTangent);
            WriteTangent(writer, "outTangent", k.OutTangent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteTangent(Utf8JsonWriter writer, string name, float v)
    {
        if (float.IsPositiveInfinity(v))
            writer.WriteString(name, "Infinity");
        else if (float.IsNegativeInfinity(v))
            writer.WriteString(name, "-Infinity");
        else
            writer.WriteNumber(name, v);
    }
}
