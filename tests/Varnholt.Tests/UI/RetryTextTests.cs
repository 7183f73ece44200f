using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Core.Save;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

public sealed class RetryTextTests
{
    private static SaveData Save(int lastWave, double gold = 342) => SaveData.FromImage(new SaveImage(1, gold, false, true,
        new UpgradeValues(60, 1.25f, 0.1f, 20, 2), new UpgradeValues(50, 1.2f, 1, 99, 4), new UpgradeValues(80, 1.3f, 0.1f, 15, 1),
        new UpgradeValues(150, 2, 1, 4, 1), lastWave));

    public static TheoryData<int?, SavePoint?, string> Cases => new()
    {
        // No save yet: the level starts over as new.
        { null, null, "Try again from wave 1 with the starting gold and no upgrades." },
        // A won level's next one, before its first wave end: fresh upgrades, the gold kept.
        { -1, null, "Try again from wave 1 with 342 gold and the upgrades the level starts with." },
        { 5, new SavePoint(1, 6, SavePointKind.WaveEnd), "Try again from wave 5 with 342 gold and the upgrades you had when wave 6 ended: income 2, damage 4, attack speed 1, cannons 1." },
        { 5, new SavePoint(1, 5, SavePointKind.RewardCollected), "when you collected the wave 5 reward: income 2" },
        { 10, new SavePoint(1, 10, SavePointKind.Checkpoint), "Try again from wave 10 with 342 gold and the upgrades you had when you reached wave 10:" },
        // No checkpoint reached yet: wave 1, with what the last wave end had.
        { 0, new SavePoint(1, 3, SavePointKind.WaveEnd), "Try again from wave 1 with 342 gold and the upgrades you had when wave 3 ended" },
        // The level cleared and its panel never dismissed: wave 1 of the same level.
        { 20, new SavePoint(1, 20, SavePointKind.Checkpoint), "Try again from wave 1 with 342 gold" },
        // What the progress file says belongs to another level: no moment is promised.
        { 15, new SavePoint(0, 15, SavePointKind.Checkpoint), "from wave 15 with 342 gold and the upgrades you had at the last save:" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_defeat_text_says_what_the_save_the_retry_reads_gives_back(int? lastWave, SavePoint? point, string expected)
    {
        string text = RetryText.Describe(lastWave is int w ? Save(w) : null, point, level: 1);
        Assert.StartsWith(RetryText.Fallen + " ", text);
        Assert.Contains(expected, text);
    }
}
