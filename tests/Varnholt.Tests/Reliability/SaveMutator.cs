using System.Buffers.Binary;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// Makes damaged saves from a valid one: bit flips, truncations, insertions and cuts, record types swapped, records
/// swapped or doubled, huge or negative lengths and counts, odd values, and mixes of two or three of these. Input
/// <c>i</c> of a campaign depends only on the seed and <c>i</c>, so any failure can be replayed alone.
/// </summary>
internal sealed class SaveMutator
{
    private static readonly int[] HugeInts = [int.MaxValue, int.MinValue, -1, 0x7FFFFFF0, 1 << 20, 1 << 30, 65536];

    // Five-byte 7-bit prefixes: the largest legal string length, one past it, and a prefix that never ends.
    private static readonly byte[][] HugePrefixes =
    [
        [0xFF, 0xFF, 0xFF, 0xFF, 0x07],
        [0x80, 0x80, 0x80, 0x80, 0x08],
        [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF],
        [0xF0, 0xFF, 0x3F],
    ];

    private readonly byte[] _original;
    private readonly SaveLayout _layout;
    private readonly int _seed;

    public SaveMutator(byte[] original, int seed)
    {
        _original = original;
        _layout = SaveLayout.Of(original);
        _seed = seed;
    }

    /// <summary>Input <paramref name="index"/> and a description of what was done to it.</summary>
    public (byte[] Bytes, string What) Make(int index)
    {
        // Not HashCode.Combine: it is seeded afresh in every process, and a failing input must replay alone.
        var rng = new Random(unchecked(_seed * 1_000_003 + index));
        var bytes = (byte[])_original.Clone();
        int steps = rng.Next(10) < 7 ? 1 : rng.Next(2, 4);
        var what = new List<string>(steps);
        for (int s = 0; s < steps; s++)
            what.Add(Mutate(rng, ref bytes));
        return (bytes, string.Join(" + ", what));
    }

    private string Mutate(Random rng, ref byte[] bytes)
    {
        // Positions from the map hold only while the length is the original one.
        bool mapped = bytes.Length == _original.Length;
        // Nothing is left to flip or cut after a truncation to zero bytes; only an insertion applies.
        int kind = bytes.Length == 0 ? 2 : rng.Next(mapped ? 10 : 4);
        switch (kind)
        {
            case 0:
            {
                int flips = 1 + rng.Next(8);
                for (int i = 0; i < flips; i++)
                    bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                return $"{flips} bit flips";
            }
            case 1:
            {
                int length = rng.Next(bytes.Length);
                bytes = bytes[..length];
                return $"truncated to {length}";
            }
            case 2:
            {
                int at = rng.Next(bytes.Length + 1);
                var extra = new byte[1 + rng.Next(32)];
                rng.NextBytes(extra);
                bytes = [.. bytes[..at], .. extra, .. bytes[at..]];
                return $"{extra.Length} bytes inserted at {at}";
            }
            case 3:
            {
                int at = rng.Next(bytes.Length);
                int count = 1 + rng.Next(Math.Min(32, bytes.Length - at));
                bytes = [.. bytes[..at], .. bytes[(at + count)..]];
                return $"{count} bytes cut at {at}";
            }
            case 4:
            {
                var tag = Pick(rng, SaveFieldKind.RecordTag);
                byte old = bytes[tag.Offset];
                bytes[tag.Offset] = (byte)rng.Next(24);
                return $"record type at {tag.Offset} {old} -> {bytes[tag.Offset]}";
            }
            case 5:
            {
                var tag = Pick(rng, SaveFieldKind.TypeTag);
                bytes[tag.Offset] = (byte)rng.Next(20);
                return $"member type at {tag.Offset} -> {bytes[tag.Offset]}";
            }
            case 6:
                return SwapRecords(rng, ref bytes);
            case 7:
            {
                var record = _layout.Records[rng.Next(_layout.Records.Count)];
                bytes = [.. bytes[..record.End], .. bytes[record.Start..record.End], .. bytes[record.End..]];
                return $"record {record.Start}..{record.End} doubled";
            }
            case 8:
            {
                if (rng.Next(2) == 0)
                {
                    var field = Pick(rng, SaveFieldKind.Int32);
                    int value = HugeInts[rng.Next(HugeInts.Length)];
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(field.Offset), value);
                    return $"int at {field.Offset} -> {value}";
                }
                var prefix = Pick(rng, SaveFieldKind.LengthPrefix);
                var huge = HugePrefixes[rng.Next(HugePrefixes.Length)];
                bytes = [.. bytes[..prefix.Offset], .. huge, .. bytes[(prefix.Offset + prefix.Size)..]];
                return $"string length at {prefix.Offset} -> {Convert.ToHexString(huge)}";
            }
            default:
            {
                var value = Pick(rng, SaveFieldKind.Value);
                Span<byte> odd = stackalloc byte[8];
                switch (rng.Next(4))
                {
                    case 0: BinaryPrimitives.WriteDoubleLittleEndian(odd, double.NaN); break;
                    case 1: BinaryPrimitives.WriteDoubleLittleEndian(odd, double.NegativeInfinity); break;
                    case 2: odd.Fill(0xFF); break;
                    default: BinaryPrimitives.WriteSingleLittleEndian(odd, float.MaxValue); break;
                }
                odd[..value.Size].CopyTo(bytes.AsSpan(value.Offset));
                return $"value at {value.Offset} ({value.Size} bytes) -> {Convert.ToHexString(odd[..value.Size])}";
            }
        }
    }

    private string SwapRecords(Random rng, ref byte[] bytes)
    {
        var records = _layout.Records;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var a = records[rng.Next(records.Count)];
            var b = records[rng.Next(records.Count)];
            if (a.Start > b.Start)
                (a, b) = (b, a);
            // Disjoint only: one record holding the other cannot be swapped with it.
            if (a.End > b.Start)
                continue;
            bytes = [.. bytes[..a.Start], .. bytes[b.Start..b.End], .. bytes[a.End..b.Start], .. bytes[a.Start..a.End], .. bytes[b.End..]];
            return $"records {a.Start}..{a.End} and {b.Start}..{b.End} swapped";
        }
        bytes[0] ^= 0x01;
        return "first byte flipped";
    }

    private SaveField Pick(Random rng, SaveFieldKind kind)
    {
        var fields = _layout.Fields;
        while (true)
        {
            var f = fields[rng.Next(fields.Count)];
            if (f.Kind == kind)
                return f;
        }
    }
}
