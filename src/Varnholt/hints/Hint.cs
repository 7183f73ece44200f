/*
 * Holds the fixed table of teaching texts that HintDirector walks from the top, showing the first
 * unseen entry whose moment has come. An entry's id links its text here, its condition in the
 * director and its mark in the saved progress.
 */
namespace Varnholt.Hints;

/// <summary>One of the game's hints: its name in the progress file, its heading and its text.</summary>
public sealed record Hint(string Id, string Title, string Text)
{
    /// <summary>
    /// Dismissing a hint saves its id in HintsSeen, so changing a value here shows that hint again
    /// to players who have read it. An id without a case in HintDirector.IsDue never comes due.
    /// </summary>
    public const string Goal = "goal";
    public const string Upgrade = "upgrade";
    public const string Cards = "cards";
    public const string Meteor = "meteor";
    public const string Checkpoint = "checkpoint";
    public const string Boss = "boss";

    /// <summary>Every hint, in the order the game tries them when several are due at once.</summary>
    public static readonly IReadOnlyList<Hint> All =
    [
        new(Goal, "HOLD THE ARENA", "Survive 19 waves to clear the level. Waves 5, 10 and 15 are checkpoints; wave 10 brings a boss. Press START WAVE when you are ready."),
        new(Upgrade, "AN UPGRADE IS READY", "You have the gold for an upgrade. Press its card, or 1 to 4 (LB, RB, LT, RT on a gamepad). Prices rise with every level bought."),
        new(Cards, "WHAT THE CARDS DO", "Income: more gold for every kill. Damage: harder hits for hero and cannons. Attack Speed: faster attacks. Cannon: one more turret, up to four."),
        new(Meteor, "THE METEOR", "Every few seconds of a wave a meteor strikes the enemies near its impact, all by itself. The round icon at the top right fills up until the next one."),
        new(Checkpoint, "CHECKPOINT", "Collect the reward to go on. From here on, if the hero falls you start again at this wave, with the gold and upgrades the game last saved."),
        new(Boss, "THE BOSS", "The boss is far tougher than the others and hits hard. The wave ends when it falls, and the waves after it go on as before."),
    ];

    /// <summary>
    /// Ids match by exact case: "boss" is found after five misses, while "Boss" or null matches
    /// nothing and throws.
    /// </summary>
    public static Hint Get(string id)
    {
        foreach (var hint in All)
        {
            if (hint.Id == id)
                return hint;
        }
        throw new ArgumentException($"no hint '{id}'", nameof(id));
    }
}
