/*
 * Checks NrbfSaveWriter and NrbfSaveReader against each other and against bytes assembled by
 * NrbfBytes. The writer must give one exact layout; the reader must get the same SaveImage from
 * that layout and from other encodings of the same graph, and must answer malformed input with
 * SaveCorruptException. Many inputs start from the shared Sample, either written by the writer or
 * spelled out record by record. The alternative and malformed inputs live in dictionaries of
 * delegates keyed by name: the theories receive the name and build the bytes inside the test.
 */
using Varnholt.Core.Save;
using static Varnholt.Tests.Save.NrbfBytes;

namespace Varnholt.Tests.Save;

public sealed class NrbfSaveCodecTests
{
    // Every field distinct, so a swapped or misplaced value shows up.
    private static readonly SaveImage Sample = new(
        Level: 7, Gold: 98765.25, IsNewLevel: true, TutorialCompleted: false,
        Income: new UpgradeValues(10f, 1.15f, 1.05f, 50, 3),
        Damage: new UpgradeValues(25f, 1.25f, 1.1f, 40, 4),
        AttackSpeed: new UpgradeValues(40f, 1.35f, 0.95f, 30, 5),
        Cannon: new UpgradeValues(500f, 1.6f, 2.5f, 10, 6),
        LastWave: 12);

    [Fact]
    public void Writer_emits_the_save_layout_record_by_record()
    {
        // The root's members sit inline with negative ids, while the four upgrades come after them
        // and are reached by references 6 to 9. The library name is spelled out because the
        // default of LibraryRecord is the writer's own constant, which would follow a change to it
        // unnoticed.
        var expected = new NrbfBytes()
            .Header(rootId: 1)
            .LibraryRecord("Varnholt, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Class(1, "SaveData", RootMembers)
            .GameManager(-3, Sample)
            .Tutorial(-4, Sample)
            .Class(-5, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Reference(6).Reference(7).Reference(8).Reference(9)
            .LevelManager(-10, Sample)
            .Upgrades(firstId: 6, Sample)
            .End()
            .ToArray();

        Assert.Equal(expected, NrbfSaveWriter.ToBytes(Sample));
    }

    /// <summary>
    /// Holds values that a narrowed or rounded encoding would change: 1e15 does not fit an int, 0.1
    /// + 0.2 is 0.30000000000000004, 1.0000001f is the next float above 1, and -0.0f is there for
    /// the bit comparison in the test. The fresh game has all-zero upgrade tracks and a LastWave of
    /// -1.
    /// </summary>
    public static TheoryData<string, SaveImage> RoundTripImages => new()
    {
        { "sample", Sample },
        { "fresh game", new SaveImage(0, 0, false, false, default, default, default, default, -1) },
        { "large gold", Sample with { Gold = 1e15 } },
        { "whole gold", Sample with { Gold = 1234.0 } },
        { "fractional gold", Sample with { Gold = 0.1 + 0.2 } },
        { "extreme ints", Sample with { Level = int.MinValue, LastWave = int.MaxValue } },
        { "max level cap", Sample with { Cannon = Sample.Cannon with { MaxLevel = int.MaxValue, Level = int.MaxValue } } },
        { "odd floats", Sample with { Income = new UpgradeValues(float.Epsilon, 1.0000001f, -0.0f, 1, 0) } },
        { "flags flipped", Sample with { IsNewLevel = false, TutorialCompleted = true } },
    };

    [Theory]
    [MemberData(nameof(RoundTripImages))]
    public void Round_trip_keeps_every_field(string name, SaveImage image)
    {
        _ = name;
        var read = NrbfSaveReader.Read(new MemoryStream(NrbfSaveWriter.ToBytes(image)));

        Assert.Equal(image, read);
        // Record equality treats -0 and +0 alike; the bits must survive too.
        Assert.Equal(BitConverter.SingleToInt32Bits(image.Income.MultiplierCoefficient), BitConverter.SingleToInt32Bits(read.Income.MultiplierCoefficient));
        Assert.Equal(BitConverter.DoubleToInt64Bits(image.Gold), BitConverter.DoubleToInt64Bits(read.Gold));
    }

    [Fact]
    public void Writing_is_deterministic_and_goes_straight_to_the_stream()
    {
        var first = NrbfSaveWriter.ToBytes(Sample);
        var second = NrbfSaveWriter.ToBytes(Sample with { });

        using var stream = new MemoryStream();
        // A byte already in the stream shows that Write starts at the current position: the result
        // must be AB followed by the save, with nothing rewound or overwritten.
        stream.WriteByte(0xAB);
        NrbfSaveWriter.Write(stream, Sample);

        Assert.Equal(first, second);
        Assert.Equal([0xAB, .. first], stream.ToArray());
        // MemoryStream.CanWrite turns false once the stream is disposed, which is how a Write that
        // closed it would show.
        Assert.True(stream.CanWrite, "the caller's stream must stay open");
    }

    // The same graph as the game writes, encoded the other ways the format allows.
    private static readonly Dictionary<string, Func<byte[]>> OtherEncodings = new()
    {
        ["values as top-level records"] = () => new NrbfBytes().Header().LibraryRecord()
            .Class(1, "SaveData", RootMembers)
            .Reference(3).Reference(4).Reference(5).Reference(10)
            .GameManager(3, Sample)
            .Tutorial(4, Sample)
            .Class(5, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Reference(6).Reference(7).Reference(8).Reference(9)
            .LevelManager(10, Sample)
            .Upgrades(6, Sample)
            .End().ToArray(),
        ["upgrades inline"] = () => new NrbfBytes().Header().LibraryRecord()
            .Class(1, "SaveData", RootMembers)
            .GameManager(-3, Sample)
            .Tutorial(-4, Sample)
            .Class(-5, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Class(6, "Upgrade", UpgradeMembers).UpgradeValues(Sample.Income)
            .ClassWithId(7, 6).UpgradeValues(Sample.Damage)
            .ClassWithId(8, 6).UpgradeValues(Sample.AttackSpeed)
            .ClassWithId(9, 6).UpgradeValues(Sample.Cannon)
            .LevelManager(-10, Sample)
            .End().ToArray(),
        ["root after its members, other library name"] = () => new NrbfBytes().Header(rootId: 20).LibraryRecord("Varnholt, Version=2.3.0.0")
            .Upgrades(30, Sample)
            .GameManager(21, Sample)
            .Tutorial(22, Sample)
            .Class(23, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Reference(30).Reference(31).Reference(32).Reference(33)
            .LevelManager(24, Sample)
            .Class(20, "SaveData", RootMembers).Reference(21).Reference(22).Reference(23).Reference(24)
            .End().ToArray(),
        ["gold boxed in an object member"] = () => new NrbfBytes().Header().LibraryRecord()
            .Class(1, "SaveData", RootMembers)
            .Class(-3, "GameManager+PersistentData", ("level", PrimitiveMember, Int32Tag), ("gold", ObjectMember, null), ("isNewLevel", PrimitiveMember, BoolTag))
            .I32(Sample.Level).Byte(8).Byte(DoubleTag).F64(Sample.Gold).Bool(Sample.IsNewLevel)
            .Tutorial(-4, Sample)
            .Class(-5, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Reference(6).Reference(7).Reference(8).Reference(9)
            .LevelManager(-10, Sample)
            .Upgrades(6, Sample)
            .End().ToArray(),
    };

    public static TheoryData<string> OtherEncodingNames => [.. OtherEncodings.Keys];

    /// <summary>
    /// Each encoding describes Sample's graph, so Sample is the expected value for all of them. The
    /// variants move records to the top level or inline, put the root last under id 20, and box the
    /// gold as a typed primitive; the reader therefore has to follow ids and names, not positions.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherEncodingNames))]
    public void Reader_accepts_other_encodings_of_the_same_graph(string encoding)
    {
        var bytes = OtherEncodings[encoding]();

        Assert.Equal(Sample, NrbfSaveReader.Read(new MemoryStream(bytes)));
    }

    /// <summary>
    /// The callback gets the builder right after the root's class record, where the value of
    /// GameManagerData belongs. It must add exactly one member value, because Tutorial is written
    /// next as the second. The remaining records are valid, so a rejection can be traced to what
    /// the callback wrote.
    /// </summary>
    private static byte[] WithGameManager(Func<NrbfBytes, NrbfBytes> gameManager) =>
        gameManager(new NrbfBytes().Header().LibraryRecord().Class(1, "SaveData", RootMembers))
            .Tutorial(-4, Sample)
            .Class(-5, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Reference(6).Reference(7).Reference(8).Reference(9)
            .LevelManager(-10, Sample)
            .Upgrades(6, Sample)
            .End().ToArray();

    /// <summary>
    /// Writes a valid graph apart from the first two upgrade references. The upgrades have ids 6 to
    /// 9, so 6 and 7 are the right values; -4 leads to the tutorial record, 1 to the root and 77 to
    /// no record.
    /// </summary>
    private static byte[] WithUpgradeReferences(int income, int damage) =>
        new NrbfBytes().Header().LibraryRecord().Class(1, "SaveData", RootMembers)
            .GameManager(-3, Sample)
            .Tutorial(-4, Sample)
            .Class(-5, "UpgradeManager+PersistentData", UpgradeManagerMembers)
            .Reference(income).Reference(damage).Reference(8).Reference(9)
            .LevelManager(-10, Sample)
            .Upgrades(6, Sample)
            .End().ToArray();

    // Each case: the bytes, and a piece of the message that must explain what is wrong.
    private static readonly Dictionary<string, (Func<byte[]> Bytes, string Reason)> Malformed = new()
    {
        ["empty"] = (() => [], "empty"),
        ["not this format"] = (() => "{\"level\": 3}"u8.ToArray(), "not readable"),
        ["wrong root type"] = (() =>
        {
            var b = NrbfSaveWriter.ToBytes(Sample);
            // The first match is the root's class name. GameData is 8 bytes long like SaveData, so
            // overwriting it in place keeps the length prefix and everything after it valid.
            var at = b.AsSpan().IndexOf("SaveData"u8);
            "GameData"u8.CopyTo(b.AsSpan(at));
            return b;
        }, "'GameData', expected 'SaveData'"),
        ["member of the wrong type"] = (() => WithGameManager(b => b.Tutorial(-3, Sample)),
            "'SaveData.GameManagerData' holds 'TutorialHandler+PersistentData'"),
        ["upgrade of the wrong type"] = (() => WithUpgradeReferences(income: -4, damage: 7), "holds 'TutorialHandler+PersistentData', expected 'Upgrade'"),
        ["field of the wrong primitive type"] = (() => WithGameManager(b => b
            .Class(-3, "GameManager+PersistentData", ("level", PrimitiveMember, Int32Tag), ("gold", PrimitiveMember, SingleTag), ("isNewLevel", PrimitiveMember, BoolTag))
            .I32(Sample.Level).F32((float)Sample.Gold).Bool(Sample.IsNewLevel)), "'GameManager+PersistentData.gold' is not a Double"),
        ["missing field"] = (() => WithGameManager(b => b
            .Class(-3, "GameManager+PersistentData", ("level", PrimitiveMember, Int32Tag), ("isNewLevel", PrimitiveMember, BoolTag))
            .I32(Sample.Level).Bool(Sample.IsNewLevel)), "has no field 'gold'"),
        ["null member"] = (() => WithGameManager(b => b.Byte(10)), "'SaveData.GameManagerData' is null"),
        ["dangling reference"] = (() => WithUpgradeReferences(income: 6, damage: 77), "damageUpgrade"),
        ["reference back to the root"] = (() => WithUpgradeReferences(income: 1, damage: 7), "holds 'SaveData', expected 'Upgrade'"),
        ["root is a string"] = (() => new NrbfBytes().Header().Byte(6).I32(1).Str("SaveData").End().ToArray(), "expected 'SaveData'"),
        ["huge string length prefix"] = (() => new NrbfBytes().Header().LibraryRecord()
            .Byte(5).I32(1).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0xFF).Byte(0x07).Str("SaveData").ToArray(), "not readable"),
        ["huge array length"] = (() => new NrbfBytes().Header().LibraryRecord().Class(1, "SaveData", RootMembers)
            .Byte(15).I32(3).I32(int.MaxValue - 64).Byte(Int32Tag).End().ToArray(), "not readable"),
        ["deep nesting"] = (() =>
        {
            var b = new NrbfBytes().Header().LibraryRecord().Class(1, "SaveData", RootMembers);
            // The first N fills the root's first member and each later one is the value of the m
            // before it, so the records nest 40,000 deep. The reader must get through this without
            // exhausting the stack, which would end the test process instead of raising a
            // catchable exception, and then reject the type.
            for (var i = 0; i < 40_000; i++)
            {
                b.Class(i + 3, "N", ("m", ObjectMember, null));
            }
            // The first null closes the innermost m; the other three fill the root's remaining
            // members.
            return b.Byte(10).Byte(10).Byte(10).Byte(10).End().ToArray();
        }, "holds 'N'"),
        ["stray bytes after the end"] = (() => [.. NrbfSaveWriter.ToBytes(Sample), 0, 0], "stray bytes"),
        ["over the size cap"] = (() => new byte[NrbfSaveReader.MaxSaveSize + 1], "limit"),
    };

    public static TheoryData<string> MalformedNames => [.. Malformed.Keys];

    /// <summary>
    /// The reason is matched as a part of the message, so the wording around it may change but the
    /// quoted piece may not. The two huge-length cases claim about int.MaxValue elements with few
    /// bytes behind them: the prefix FF FF FF FF 07 decodes to 2147483647. They too must end in
    /// SaveCorruptException, not in a failed allocation.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedNames))]
    public void Reader_rejects_malformed_saves_with_a_reason(string name)
    {
        var (bytes, reason) = Malformed[name];

        var error = Assert.Throws<SaveCorruptException>(() => NrbfSaveReader.Read(new MemoryStream(bytes())));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a Length to ask for, the cap has to be enforced on the bytes actually received.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Size_cap_holds_for_streams_that_cannot_seek(bool oversized)
    {
        var bytes = NrbfSaveWriter.ToBytes(Sample);
        // The oversized payload begins with a complete valid save and passes the cap by exactly
        // that save's length, so a reader that stopped at the end record would return an image and
        // fail the test.
        var payload = oversized ? [.. bytes, .. new byte[NrbfSaveReader.MaxSaveSize]] : bytes;
        using var stream = new ForwardOnlyStream(payload);

        if (oversized)
        {
            Assert.Throws<SaveCorruptException>(() => NrbfSaveReader.Read(stream));
        }
        else
        {
            Assert.Equal(Sample, NrbfSaveReader.Read(stream));
        }
    }

    [Fact]
    public void Every_truncation_is_reported_as_corrupt()
    {
        var bytes = NrbfSaveWriter.ToBytes(Sample);

        // Runs from 0 to one byte short of the full save, since the full length is valid. A read
        // without any exception fails too: error is then null and the message says that an image
        // came back.
        for (var length = 0; length < bytes.Length; length++)
        {
            var prefix = new MemoryStream(bytes, 0, length);
            var error = Record.Exception(() => NrbfSaveReader.Read(prefix));
            Assert.True(error is SaveCorruptException, $"prefix of {length} bytes gave {error?.GetType().Name ?? "an image"}");
        }
    }

    [Fact]
    public void Every_single_bit_flip_reads_or_is_reported_as_corrupt()
    {
        var bytes = NrbfSaveWriter.ToBytes(Sample);
        // Gold follows the member names, 3 type bytes, 3 primitive tags, the library id and level.
        var goldAt = IndexAfter(bytes, "isNewLevel"u8) + 3 + 3 + 4 + 4;
        var goldBits = BitConverter.DoubleToInt64Bits(Sample.Gold);

        for (var bit = 0; bit < bytes.Length * 8; bit++)
        {
            var flipped = (byte[])bytes.Clone();
            // Bit 19, for example, is bit 3 of byte 2, so byte 2 is XORed with 8. The fresh clone
            // keeps earlier flips from adding up.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // Any 64-bit pattern is a double, so a flip inside the eight gold bytes must still
            // read; elsewhere an image and SaveCorruptException are both accepted.
            var inGold = bit / 8 >= goldAt && bit / 8 < goldAt + 8;
            try
            {
                var read = NrbfSaveReader.Read(new MemoryStream(flipped));
                if (inGold)
                {
                    // Gold is little-endian, so the distance from its first bit is the bit number
                    // in the long. The last one, 63, is the sign: 98765.25 becomes -98765.25.
                    Assert.Equal(goldBits ^ (1L << (bit - (goldAt * 8))), BitConverter.DoubleToInt64Bits(read.Gold));
                }
            }
            catch (SaveCorruptException) when (!inGold)
            {
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Reached by other exception types and, because of the filter above, by
                // SaveCorruptException inside the gold. Assertion failures pass through so that
                // their own message survives.
                Assert.Fail($"bit {bit} gave {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The text must be present: IndexOf gives -1 when it is not, and the sum would then be a
    /// plausible but wrong offset.
    /// </summary>
    private static int IndexAfter(byte[] bytes, ReadOnlySpan<byte> text) => bytes.AsSpan().IndexOf(text) + text.Length;

    /// <summary>A read-only stream that cannot seek and has no length, like a pipe.</summary>
    private sealed class ForwardOnlyStream(byte[] data) : Stream
    {
        private readonly MemoryStream _inner = new(data);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Length, Position and Seek throw, so a reader that depends on them fails the test instead
        /// of quietly working.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
