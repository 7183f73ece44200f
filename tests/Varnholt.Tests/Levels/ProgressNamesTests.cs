/*
 * Checks the level and wave texts that ProgressNames hands out: that they are right, that a
 * repeated request returns the same string object, and that a prepared level allocates nothing.
 * The kept texts outlive a single test, so the checks must hold whatever level was asked for
 * before. That is why one test switches levels on purpose and another prepares its level first.
 */
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

// The texts are shared by the whole process: no game may switch levels under these tests.
[Collection(GameCollection.Name)]
public sealed class ProgressNamesTests
{
    /// <summary>
    /// The level is a zero-based index shown one higher, so 41 reads Level_42, while the wave is
    /// shown as given, even 0 or -1.
    /// </summary>
    public static TheoryData<int, int, string, string, string, string> Texts => new()
    {
        { 0, 1, "Level_1", "Wave_1", "Wave started! Level_1, Wave_1", "Wave ended! Level_1, Wave_1" },
        { 2, 19, "Level_3", "Wave_19", "Wave started! Level_3, Wave_19", "Wave ended! Level_3, Wave_19" },
        { 41, 20, "Level_42", "Wave_20", "Wave started! Level_42, Wave_20", "Wave ended! Level_42, Wave_20" },
        // Past the kept wave slots the texts are still right, only made afresh.
        { 0, 0, "Level_1", "Wave_0", "Wave started! Level_1, Wave_0", "Wave ended! Level_1, Wave_0" },
        { 0, 57, "Level_1", "Wave_57", "Wave started! Level_1, Wave_57", "Wave ended! Level_1, Wave_57" },
        { 0, -1, "Level_1", "Wave_-1", "Wave started! Level_1, Wave_-1", "Wave ended! Level_1, Wave_-1" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_are_the_formatted_level_and_wave(int level, int wave, string levelName, string waveName, string started, string ended)
    {
        // Asked twice, with another level in between, so a text kept from the wrong level shows.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(levelName, ProgressNames.Level(level));
            Assert.Equal(waveName, ProgressNames.Wave(wave));
            Assert.Equal(started, ProgressNames.Started(level, wave));
            Assert.Equal(ended, ProgressNames.Ended(level, wave));
            _ = ProgressNames.Ended(level + 1, wave);
            _ = ProgressNames.Started(level + 1, wave);
        }
    }

    [Fact]
    public void A_repeat_hands_out_the_same_string()
    {
        var first = (ProgressNames.Level(4), ProgressNames.Wave(7), ProgressNames.Started(4, 7), ProgressNames.Ended(4, 7));
        var again = (ProgressNames.Level(4), ProgressNames.Wave(7), ProgressNames.Started(4, 7), ProgressNames.Ended(4, 7));

        // Same compares references. Equal would also pass for a newly built string with the same
        // letters, and so would miss a lost cache.
        Assert.Same(first.Item1, again.Item1);
        Assert.Same(first.Item2, again.Item2);
        Assert.Same(first.Item3, again.Item3);
        Assert.Same(first.Item4, again.Item4);
    }

    [Fact]
    public void A_prepared_level_names_all_its_waves_without_making_a_string()
    {
        // Has to come before the first reading, so that the strings made for level 6 are not
        // counted.
        ProgressNames.Prepare(6);
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int wave = 1; wave <= WaveManager.MAX_WAVE_COUNT; wave++)
        {
            _ = ProgressNames.Level(6);
            _ = ProgressNames.Wave(wave);
            _ = ProgressNames.Started(6, wave);
            _ = ProgressNames.Ended(6, wave);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The assertions come after the second reading, which keeps their own allocations out of
        // it. The text check then shows that the silent loop was handing out the right level.
        Assert.Equal(0, allocated);
        Assert.Equal("Wave ended! Level_7, Wave_19", ProgressNames.Ended(6, 19));
    }
}
