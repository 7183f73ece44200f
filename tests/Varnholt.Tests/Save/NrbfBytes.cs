/*
 * Builds NRBF bytes by hand for the codec tests. The primitive methods append to one private list
 * and return the same builder, so a chain of calls reads in stream order, and the record methods
 * are chains of those primitives. Nothing checks the order: a normal chain starts with Header and
 * LibraryRecord, follows each class record with one value per member in declared order, and closes
 * with End. The static member tables and the methods taking a SaveImage put the game's own graph
 * together from these parts.
 */
using System.Buffers.Binary;
using System.Text;
using Varnholt.Core.Save;

namespace Varnholt.Tests.Save;

/// <summary>
/// Hand assembly of NRBF records for the tests, kept apart from the game's writer so that each
/// checks the other.
/// </summary>
internal sealed class NrbfBytes
{
    public const byte PrimitiveMember = 0;
    public const byte ObjectMember = 2;
    public const byte ClassMember = 4;

    public const byte BoolTag = 1;
    public const byte DoubleTag = 6;
    public const byte Int32Tag = 8;
    public const byte SingleTag = 11;

    /// <summary>
    /// Class records repeat this id to name their library, so it has to match the one LibraryRecord
    /// declares.
    /// </summary>
    public const int Library = 2;

    private readonly List<byte> _bytes = [];

    public byte[] ToArray() => [.. _bytes];

    public NrbfBytes Byte(byte value)
    {
        _bytes.Add(value);
        return this;
    }

    public NrbfBytes I32(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        _bytes.AddRange(b.ToArray());
        return this;
    }

    public NrbfBytes F32(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        _bytes.AddRange(b.ToArray());
        return this;
    }

    public NrbfBytes F64(double value)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(b, value);
        _bytes.AddRange(b.ToArray());
        return this;
    }

    public NrbfBytes Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    /// <summary>7-bit variable length prefix, then UTF-8.</summary>
    public NrbfBytes Str(string value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value);
        var length = (uint)utf8.Length;
        // Seven bits go out per byte, lowest first, and a set top bit means that more follow. A
        // text of 300 bytes gives AC 02: 300 | 0x80 cut to a byte is AC, and 300 >> 7 leaves 2. An
        // empty text gives a single 00.
        while (length >= 0x80)
        {
            _bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }
        _bytes.Add((byte)length);
        _bytes.AddRange(utf8);
        return this;
    }

    /// <summary>
    /// Record type 0, then the root id, the header id and the version pair 1 and 0. The root id
    /// must belong to an object written later, which need not be the first one.
    /// </summary>
    public NrbfBytes Header(int rootId = 1) => Byte(0).I32(rootId).I32(-1).I32(1).I32(0);

    public NrbfBytes LibraryRecord(string name = NrbfSaveWriter.LibraryName) => Byte(12).I32(Library).Str(name);

    /// <summary>ClassWithMembersAndTypes; each member is (name, binary type, additional info or null).</summary>
    public NrbfBytes Class(int id, string name, params (string Name, byte Type, object? Info)[] members)
    {
        // The format wants the names together, then the type bytes, then the extra type info,
        // hence three passes over the same array. Merging them would misalign what the reader
        // decodes.
        Byte(5).I32(id).Str(name).I32(members.Length);
        foreach (var m in members)
        {
            Str(m.Name);
        }
        foreach (var m in members)
        {
            Byte(m.Type);
        }
        foreach (var m in members)
        {
            // Info is matched by its boxed type: a byte is a primitive tag, a string a class name.
            // Null writes nothing, as ObjectMember needs no more detail.
            switch (m.Info)
            {
                case byte primitive:
                    Byte(primitive);
                    break;
                case string className:
                    Str(className).I32(Library);
                    break;
            }
        }
        return I32(Library);
    }

    /// <summary>
    /// Takes names and types from the class record with metadataId, so that record must already be
    /// in the stream.
    /// </summary>
    public NrbfBytes ClassWithId(int id, int metadataId) => Byte(1).I32(id).I32(metadataId);

    public NrbfBytes Reference(int id) => Byte(9).I32(id);

    public NrbfBytes End() => Byte(11);

    // Building blocks of the game's save shape, with the values that follow each header.

    public static readonly (string, byte, object?)[] RootMembers =
    [
        ("GameManagerData", ObjectMember, null),
        ("TutorialHandlerData", ObjectMember, null),
        ("UpgradeManagerData", ObjectMember, null),
        ("LevelManagerData", ObjectMember, null),
    ];

    public static readonly (string, byte, object?)[] UpgradeMembers =
    [
        ("BASE_COST", PrimitiveMember, SingleTag),
        ("BASE_COST_COEFFICIENT", PrimitiveMember, SingleTag),
        ("MULTIPLIER_COEFFICIENT", PrimitiveMember, SingleTag),
        ("MAX_LEVEL", PrimitiveMember, Int32Tag),
        ("<Level>k__BackingField", PrimitiveMember, Int32Tag),
    ];

    public static readonly (string, byte, object?)[] UpgradeManagerMembers =
    [
        ("incomeUpgrade", ClassMember, "Upgrade"),
        ("damageUpgrade", ClassMember, "Upgrade"),
        ("attackSpeedUpgrade", ClassMember, "Upgrade"),
        ("cannonUpgrade", ClassMember, "Upgrade"),
    ];

    public NrbfBytes GameManager(int id, SaveImage image) =>
        Class(id, "GameManager+PersistentData", ("level", PrimitiveMember, Int32Tag), ("gold", PrimitiveMember, DoubleTag), ("isNewLevel", PrimitiveMember, BoolTag))
            .I32(image.Level).F64(image.Gold).Bool(image.IsNewLevel);

    public NrbfBytes Tutorial(int id, SaveImage image) =>
        Class(id, "TutorialHandler+PersistentData", ("completed", PrimitiveMember, BoolTag)).Bool(image.TutorialCompleted);

    public NrbfBytes LevelManager(int id, SaveImage image) =>
        Class(id, "LevelManager+PersistentData", ("lastWave", PrimitiveMember, Int32Tag)).I32(image.LastWave);

    public NrbfBytes UpgradeValues(UpgradeValues u) =>
        F32(u.BaseCost).F32(u.BaseCostCoefficient).F32(u.MultiplierCoefficient).I32(u.MaxLevel).I32(u.Level);

    /// <summary>The four upgrade tracks: the first with full metadata, the rest pointing back to it.</summary>
    public NrbfBytes Upgrades(int firstId, SaveImage image)
    {
        // Ids run on from firstId in this order: 6 gives 6, 7, 8 and 9, which the upgrade
        // manager's references must match.
        Class(firstId, "Upgrade", UpgradeMembers).UpgradeValues(image.Income);
        ClassWithId(firstId + 1, firstId).UpgradeValues(image.Damage);
        ClassWithId(firstId + 2, firstId).UpgradeValues(image.AttackSpeed);
        return ClassWithId(firstId + 3, firstId).UpgradeValues(image.Cannon);
    }
}
