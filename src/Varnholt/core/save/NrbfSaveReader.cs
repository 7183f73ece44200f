/*
 * Turns a save stream into a SaveImage in two stages: the rest of the stream is copied into memory
 * under a size cap, then that copy is decoded and its values are picked out by fixed names. Decode
 * takes the four manager records from the root through Member, Upgrade goes one record deeper, and
 * Field reads the plain values at the ends. Missing, mistyped or undecodable data surfaces as
 * SaveCorruptException, so a caller has one exception type to handle for a bad save.
 */
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Varnholt.Core.Save;

/// <summary>
/// Reads save.alf back into a <see cref="SaveImage"/>. The file is decoded as plain records and
/// walked along the one fixed shape the game writes; no type is ever loaded by name.
/// </summary>
public static class NrbfSaveReader
{
    /// <summary>A real save is under 1 KB; anything past this is refused before decoding.</summary>
    public const int MaxSaveSize = 1024 * 1024;

    /// <summary>
    /// MaxNodes bounds how complex a type name the decoder will parse; the expected names are plain
    /// or nested once, such as GameManager+PersistentData, and stay well below it.
    /// </summary>
    private static readonly PayloadOptions Options = new()
    {
        // Our type names are short and never split across the library name.
        UndoTruncatedTypeNames = false,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
    };

    /// <summary>
    /// Reads from the stream's current position to its end and leaves the stream open for the
    /// caller to dispose.
    /// </summary>
    public static SaveImage Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var payload = ReadBounded(stream);
        try
        {
            return Decode(payload);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new SaveCorruptException($"Save data is not readable: {e.Message}", e);
        }
    }

    // The whole payload is taken into memory first so the decoder can never read past the cap,
    // whatever length prefixes the data claims.
    private static MemoryStream ReadBounded(Stream stream)
    {
        try
        {
            // A seekable stream reveals its size, so an oversized one is refused before a byte is
            // read. Other streams rely on the check inside the loop.
            if (stream.CanSeek)
            {
                var remaining = stream.Length - stream.Position;
                if (remaining > MaxSaveSize)
                {
                    throw new SaveCorruptException($"Save data is {remaining} bytes, more than the {MaxSaveSize} byte limit.");
                }
            }

            var buffer = new MemoryStream();
            var chunk = new byte[4096];
            int read;
            // A short read is normal and only zero means the end, so the loop must not stop at a
            // partly filled chunk.
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Checked before the write, so the buffer never outgrows the cap. After 255 full
                // chunks (1,044,480 bytes) one more makes exactly 1,048,576 and is accepted; a
                // single byte beyond that is refused.
                if (buffer.Length + read > MaxSaveSize)
                {
                    throw new SaveCorruptException($"Save data is more than the {MaxSaveSize} byte limit.");
                }
                buffer.Write(chunk, 0, read);
            }
            if (buffer.Length == 0)
            {
                throw new SaveCorruptException("Save data is empty.");
            }
            // Writing left the position at the end; without the rewind the decoder would find no
            // data.
            buffer.Position = 0;
            return buffer;
        }
        catch (IOException e)
        {
            throw new SaveCorruptException($"Save data could not be read: {e.Message}", e);
        }
    }

    private static SaveImage Decode(MemoryStream payload)
    {
        var rootRecord = NrbfDecoder.Decode(payload, Options, leaveOpen: true);
        // Decoding stops at the end record, so the position shows whether anything follows: a 900
        // byte payload whose end record finishes at 880 is refused with 20 stray bytes.
        if (payload.Position != payload.Length)
        {
            throw new SaveCorruptException($"Save data has {payload.Length - payload.Position} stray bytes after its end record.");
        }
        // These literals are the names stored in the file, which carry no Varnholt namespace. They
        // must stay as they are even if the C# classes are renamed.
        if (rootRecord is not ClassRecord root || root.TypeName.FullName != "SaveData")
        {
            throw new SaveCorruptException($"Save data root is '{rootRecord.TypeName.FullName}', expected 'SaveData'.");
        }

        var game = Member(root, "GameManagerData", "GameManager+PersistentData");
        var tutorial = Member(root, "TutorialHandlerData", "TutorialHandler+PersistentData");
        var upgrades = Member(root, "UpgradeManagerData", "UpgradeManager+PersistentData");
        var level = Member(root, "LevelManagerData", "LevelManager+PersistentData");

        return new SaveImage(
            Level: Field(game, "level", static (r, n) => r.GetInt32(n)),
            Gold: Field(game, "gold", static (r, n) => r.GetDouble(n)),
            IsNewLevel: Field(game, "isNewLevel", static (r, n) => r.GetBoolean(n)),
            TutorialCompleted: Field(tutorial, "completed", static (r, n) => r.GetBoolean(n)),
            Income: Upgrade(upgrades, "incomeUpgrade"),
            Damage: Upgrade(upgrades, "damageUpgrade"),
            AttackSpeed: Upgrade(upgrades, "attackSpeedUpgrade"),
            Cannon: Upgrade(upgrades, "cannonUpgrade"),
            LastWave: Field(level, "lastWave", static (r, n) => r.GetInt32(n)));
    }

    /// <summary>
    /// The level is stored under its auto-property's backing field name, so a lookup of plain
    /// "Level" would not find it.
    /// </summary>
    private static UpgradeValues Upgrade(ClassRecord upgrades, string name)
    {
        var upgrade = Member(upgrades, name, "Upgrade");
        return new UpgradeValues(
            BaseCost: Field(upgrade, "BASE_COST", static (r, n) => r.GetSingle(n)),
            BaseCostCoefficient: Field(upgrade, "BASE_COST_COEFFICIENT", static (r, n) => r.GetSingle(n)),
            MultiplierCoefficient: Field(upgrade, "MULTIPLIER_COEFFICIENT", static (r, n) => r.GetSingle(n)),
            MaxLevel: Field(upgrade, "MAX_LEVEL", static (r, n) => r.GetInt32(n)),
            Level: Field(upgrade, "<Level>k__BackingField", static (r, n) => r.GetInt32(n)));
    }

    // Follows exactly one member; references are resolved here and nowhere else, so dangling or
    // cyclic references in the file are only ever touched along this fixed path.
    private static ClassRecord Member(ClassRecord owner, string name, string expectedType)
    {
        var ownerType = owner.TypeName.FullName;
        if (!owner.HasMember(name))
        {
            throw new SaveCorruptException($"'{ownerType}' has no member '{name}'.");
        }

        ClassRecord? value;
        try
        {
            value = owner.GetClassRecord(name);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new SaveCorruptException($"'{ownerType}.{name}' does not hold a '{expectedType}' record: {e.Message}", e);
        }
        // A null reference is legal in the format and comes back without an exception, so it needs
        // its own check before the type name is read.
        if (value is null)
        {
            throw new SaveCorruptException($"'{ownerType}.{name}' is null, expected a '{expectedType}' record.");
        }
        if (value.TypeName.FullName != expectedType)
        {
            throw new SaveCorruptException($"'{ownerType}.{name}' holds '{value.TypeName.FullName}', expected '{expectedType}'.");
        }
        return value;
    }

    /// <summary>
    /// The getter fixes the stored type as well as T: gold stored as an Int32 is not converted but
    /// fails as "is not a Double".
    /// </summary>
    private static T Field<T>(ClassRecord owner, string name, Func<ClassRecord, string, T> get)
    {
        var ownerType = owner.TypeName.FullName;
        if (!owner.HasMember(name))
        {
            throw new SaveCorruptException($"'{ownerType}' has no field '{name}'.");
        }
        try
        {
            return get(owner, name);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new SaveCorruptException($"'{ownerType}.{name}' is not a {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Exceptions outside this list pass through unchanged, so a programming error such as a null
    /// dereference is not reported as a corrupt save.
    /// </summary>
    private static bool IsDecodeFailure(Exception e) => e
        is SerializationException
        or NotSupportedException
        or DecoderFallbackException
        or EndOfStreamException
        or InvalidOperationException
        or KeyNotFoundException
        or IOException
        or InvalidCastException
        or ArgumentException
        or OverflowException
        or FormatException;
}
