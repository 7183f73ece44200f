namespace Varnholt.UI;

/// <summary>The names the game screen's parts go by in the layout report (see <see cref="Engine.UI.LayoutElement"/>).</summary>
public static class HudElements
{
    public const string TopBar = "top-bar";
    public const string Level = "level";
    public const string Gold = "gold";
    public const string Health = "health";
    public const string Speed = "speed";
    public const string Boost = "boost";
    public const string WaveBar = "wave-bar";
    public const string Meteor = "meteor";
    public const string BossBar = "boss-bar";
    public const string BossWarning = "boss-warning";
    public const string StartButton = "start-button";
    public const string CheckpointPanel = "checkpoint-panel";
    public const string WinPanel = "win-panel";
    public const string FailPanel = "fail-panel";
    public const string TutorialPanel = "tutorial-panel";
    public const string LevelSummary = "level-summary";
    public const string Notice = "notice";

    /// <summary>The cards of the four tracks, in the order income, damage, attack speed, cannon.</summary>
    public static readonly string[] Upgrades = ["upgrade-income", "upgrade-damage", "upgrade-attack-speed", "upgrade-cannon"];

    /// <summary>The buy button inside a card.</summary>
    public static string BuyButton(string card) => card + "-buy";

    /// <summary>The button inside a modal panel.</summary>
    public static string PanelButton(string panel) => panel + "-button";
}
