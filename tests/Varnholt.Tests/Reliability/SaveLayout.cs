using System.Buffers.Binary;

namespace Varnholt.Tests.Reliability;

/// <summary>What a byte range of a save file holds, so mutations can aim at the parts a decoder trusts.</summary>
internal enum SaveFieldKind
{
    RecordTag,
    TypeTag,
    Int32,
    LengthPrefix,
    StringBody,
    Value,
}

internal readonly record struct SaveField(int Offset, int Size, SaveFieldKind Kind);

internal readonly record struct SaveRecord(int Start, int End);

/// <summary>
/// Walks the records of a save as the game writes it (header, library, classes with their member types, classes by id,
/// member references, end) and lists every field and record with its place. Only the record kinds the game writes are
/// known; it is a map of a valid file for aiming mutations, not a reader.
/// </summary>
internal sealed class SaveLayout
{
    private readonly byte[] _bytes;
    private readonly Dictionary<int, (byte Type, byte Primitive)[]> _classes = new();
    private int _pos;

    private SaveLayout(byte[] bytes) => _bytes = bytes;

    public List<SaveField> Fields { get; } = [];

    public List<SaveRecord> Records { get; } = [];

    public static SaveLayout Of(byte[] bytes)
    {
        var layout = new SaveLayout(bytes);
        while (layout._pos < bytes.Length)
        {
            if (!layout.Record())
                break;
        }
        if (layout._pos != bytes.Length)
            throw new InvalidOperationException($"the layout walk stopped at byte {layout._pos} of {bytes.Length}");
        return layout;
    }

    public IEnumerable<SaveField> OfKind(SaveFieldKind kind) => Fields.Where(f => f.Kind == kind);

    /// <summary>One record at the current place; false after the end record.</summary>
    private bool Record()
    {
        int start = _pos;
        byte tag = Field(1, SaveFieldKind.RecordTag)[0];
        bool more = true;
        switch (tag)
        {
            case 0: // stream header: root id, header id, major and minor version
                for (int i = 0; i < 4; i++)
                    Int();
                break;
            case 12: // library
                Int();
                Str();
                break;
            case 5: // class with members and types
                ClassWithMembersAndTypes();
                break;
            case 1: // class by id: object id, metadata id, values
                Int();
                Values(_classes[Int()]);
                break;
            case 9: // member reference
                Int();
                break;
            case 11: // end
                more = false;
                break;
            default:
                throw new InvalidOperationException($"record type {tag} at byte {start} is not one the game writes");
        }
        Records.Add(new SaveRecord(start, _pos));
        return more;
    }

    private void ClassWithMembersAndTypes()
    {
        int id = Int();
        Str();
        int count = Int();
        for (int i = 0; i < count; i++)
            Str();
        var members = new (byte Type, byte Primitive)[count];
        for (int i = 0; i < count; i++)
            members[i].Type = Field(1, SaveFieldKind.TypeTag)[0];
        for (int i = 0; i < count; i++)
        {
            switch (members[i].Type)
            {
                case 0:
                    members[i].Primitive = Field(1, SaveFieldKind.TypeTag)[0];
                    break;
                case 4:
                    Str();
                    Int();
                    break;
            }
        }
        Int(); // library id
        _classes[id] = members;
        Values(members);
    }

    private void Values((byte Type, byte Primitive)[] members)
    {
        foreach (var (type, primitive) in members)
        {
            if (type != 0)
            {
                Record();
                continue;
            }
            int size = primitive switch
            {
                1 => 1,
                6 => 8,
                8 or 11 => 4,
                _ => throw new InvalidOperationException($"primitive type {primitive} is not one the game writes"),
            };
            Field(size, SaveFieldKind.Value);
        }
    }

    private int Int() => BinaryPrimitives.ReadInt32LittleEndian(Field(4, SaveFieldKind.Int32));

    private void Str()
    {
        int length = 0;
        int shift = 0;
        int start = _pos;
        byte b;
        do
        {
            b = _bytes[_pos++];
            length |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        Fields.Add(new SaveField(start, _pos - start, SaveFieldKind.LengthPrefix));
        Field(length, SaveFieldKind.StringBody);
    }

    private ReadOnlySpan<byte> Field(int size, SaveFieldKind kind)
    {
        Fields.Add(new SaveField(_pos, size, kind));
        var span = _bytes.AsSpan(_pos, size);
        _pos += size;
        return span;
    }
}
