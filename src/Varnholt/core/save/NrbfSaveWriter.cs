/*
 * Turns one save image into a single NRBF message by emitting the records in a hard-coded order,
 * with no reflection or object graph. The stream overload wraps its target in a temporary writer
 * and ToBytes goes through that overload, so both end in the BinaryWriter overload, which holds
 * the whole layout. The small private helpers emit the pieces that repeat for the four upgrade
 * tracks. No state is kept between calls; records are tied together only by the id constants, so
 * an id has to agree wherever it is written.
 */
using System.Text;

namespace Varnholt.Core.Save;

/// <summary>
/// Writes a <see cref="SaveImage"/> as one NRBF message, record by record, in the fixed layout
/// the game has always used for save.alf.
/// </summary>
public static class NrbfSaveWriter
{
    /// <summary>
    /// Written into the message as 63 characters plus a length byte, so a change of length here
    /// also changes ExpectedSize.
    /// </summary>
    public const string LibraryName = "Varnholt, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int RootId = 1;
    private const int LibraryId = 2;
    /// <summary>
    /// The records nested inline in the root have negative ids, while the upgrades, reached through
    /// reference records, have positive ones.
    /// </summary>
    private const int GameManagerId = -3;
    private const int TutorialHandlerId = -4;
    private const int UpgradeManagerId = -5;
    private const int LevelManagerId = -10;
    private const int IncomeUpgradeId = 6;
    private const int DamageUpgradeId = 7;
    private const int AttackSpeedUpgradeId = 8;
    private const int CannonUpgradeId = 9;

    // Record type tags.
    private const byte SerializedStreamHeader = 0;
    /// <summary>
    /// The tags are typed byte so that BinaryWriter picks its one-byte overload; as int constants
    /// they would take four bytes and shift everything after them.
    /// </summary>
    private const byte ClassWithId = 1;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MemberReference = 9;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    // Member type tags.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeObject = 2;
    private const byte BinaryTypeClass = 4;

    // Primitive type tags.
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveDouble = 6;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveSingle = 11;

    // Every save is 781 bytes (all strings are fixed), so ToBytes never regrows its buffer.
    private const int ExpectedSize = 781;

    /// <summary>BinaryWriter's string format with this encoding (7-bit length prefix, UTF-8, no BOM) is the one NRBF uses.</summary>
    public static Encoding StringEncoding => Encoding.UTF8;

    public static void Write(Stream stream, in SaveImage image)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // leaveOpen keeps the caller's stream usable after the temporary writer is disposed.
        using var w = new BinaryWriter(stream, StringEncoding, leaveOpen: true);
        Write(w, image);
    }

    /// <summary>Writes through a writer the caller keeps (one made with <see cref="StringEncoding"/>), and flushes it.</summary>
    public static void Write(BinaryWriter w, in SaveImage image)
    {
        // Output starts at the stream's current position, so a caller reusing a buffer has to
        // empty it first, as SaveFileStore does with SetLength(0).
        ArgumentNullException.ThrowIfNull(w);

        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName);

        // Root: four object-typed members, each followed inline by its value record.
        w.Write(ClassWithMembersAndTypes);
        // Has to equal the root id given in the header, which is how a reader finds the top
        // object.
        w.Write(RootId);
        w.Write("SaveData");
        w.Write(4);
        w.Write("GameManagerData");
        w.Write("TutorialHandlerData");
        w.Write("UpgradeManagerData");
        w.Write("LevelManagerData");
        // An object-typed member needs no further type information, so the library id follows
        // these four tags directly.
        w.Write(BinaryTypeObject);
        w.Write(BinaryTypeObject);
        w.Write(BinaryTypeObject);
        w.Write(BinaryTypeObject);
        w.Write(LibraryId);

        w.Write(ClassWithMembersAndTypes);
        w.Write(GameManagerId);
        w.Write("GameManager+PersistentData");
        w.Write(3);
        w.Write("level");
        w.Write("gold");
        w.Write("isNewLevel");
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        // All member type tags come first, then the primitive types in the same member order, then
        // the library id, then the bare values: here 4 + 8 + 1 = 13 bytes.
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveDouble);
        w.Write(PrimitiveBoolean);
        w.Write(LibraryId);
        w.Write(image.Level);
        w.Write(image.Gold);
        w.Write(image.IsNewLevel);

        w.Write(ClassWithMembersAndTypes);
        w.Write(TutorialHandlerId);
        w.Write("TutorialHandler+PersistentData");
        w.Write(1);
        w.Write("completed");
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveBoolean);
        w.Write(LibraryId);
        w.Write(image.TutorialCompleted);

        w.Write(ClassWithMembersAndTypes);
        w.Write(UpgradeManagerId);
        w.Write("UpgradeManager+PersistentData");
        w.Write(4);
        w.Write("incomeUpgrade");
        w.Write("damageUpgrade");
        w.Write("attackSpeedUpgrade");
        w.Write("cannonUpgrade");
        w.Write(BinaryTypeClass);
        w.Write(BinaryTypeClass);
        w.Write(BinaryTypeClass);
        w.Write(BinaryTypeClass);
        // A class-typed member carries its class name and library id as extra type information,
        // once per member.
        for (var i = 0; i < 4; i++)
        {
            w.Write("Upgrade");
            w.Write(LibraryId);
        }
        // This one is the library of UpgradeManager's own class, not of a fifth member.
        w.Write(LibraryId);
        // These point forward to upgrade records written after the root's last inline member.
        WriteMemberReference(w, IncomeUpgradeId);
        WriteMemberReference(w, DamageUpgradeId);
        WriteMemberReference(w, AttackSpeedUpgradeId);
        WriteMemberReference(w, CannonUpgradeId);

        w.Write(ClassWithMembersAndTypes);
        w.Write(LevelManagerId);
        w.Write("LevelManager+PersistentData");
        w.Write(1);
        w.Write("lastWave");
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveInt32);
        w.Write(LibraryId);
        w.Write(image.LastWave);

        // The first upgrade carries the class metadata; the other three point back to it.
        w.Write(ClassWithMembersAndTypes);
        w.Write(IncomeUpgradeId);
        w.Write("Upgrade");
        w.Write(5);
        w.Write("BASE_COST");
        w.Write("BASE_COST_COEFFICIENT");
        w.Write("MULTIPLIER_COEFFICIENT");
        w.Write("MAX_LEVEL");
        w.Write("<Level>k__BackingField");
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveSingle);
        w.Write(PrimitiveSingle);
        w.Write(PrimitiveSingle);
        w.Write(PrimitiveInt32);
        w.Write(PrimitiveInt32);
        w.Write(LibraryId);
        WriteUpgradeValues(w, image.Income);

        WriteUpgradeWithId(w, DamageUpgradeId, image.Damage);
        WriteUpgradeWithId(w, AttackSpeedUpgradeId, image.AttackSpeed);
        WriteUpgradeWithId(w, CannonUpgradeId, image.Cannon);

        w.Write(MessageEnd);
        // The caller keeps the writer, so nothing else here would push buffered bytes on to the
        // stream.
        w.Flush();
    }

    public static byte[] ToBytes(SaveImage image)
    {
        // A 781-byte message fills this capacity exactly, so the returned array has no unused
        // tail; any other length is copied to its true size.
        using var buffer = new MemoryStream(ExpectedSize);
        Write(buffer, image);
        // When the size matched, hand out the buffer itself instead of copying it.
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    private static void WriteMemberReference(BinaryWriter w, int idRef)
    {
        w.Write(MemberReference);
        w.Write(idRef);
    }

    /// <summary>
    /// Takes 29 bytes: the tag, two ids and 20 bytes of values, with no names or types repeated.
    /// </summary>
    private static void WriteUpgradeWithId(BinaryWriter w, int objectId, UpgradeValues values)
    {
        w.Write(ClassWithId);
        w.Write(objectId);
        w.Write(IncomeUpgradeId); // metadata id
        WriteUpgradeValues(w, values);
    }

    private static void WriteUpgradeValues(BinaryWriter w, UpgradeValues values)
    {
        // The order and widths must match the member list in the income record, three singles then
        // two 32-bit integers, because nothing in the stream labels the values.
        w.Write(values.BaseCost);
        w.Write(values.BaseCostCoefficient);
        w.Write(values.MultiplierCoefficient);
        w.Write(values.MaxLevel);
        w.Write(values.Level);
    }
}
