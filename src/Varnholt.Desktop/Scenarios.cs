using Varnholt.Autoplay;
using Varnholt.Combat;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.Hints;
using Varnholt.Menus;
using Varnholt.LevelManagement;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Desktop;

/// <summary>A situation of play the window can open on, for screenshots and for looking at one screen.</summary>
public enum Scenario
{
    /// <summary>The game scene after its load: the start button up, nothing fought yet.</summary>
    Start,

    /// <summary>A wave under way with enemies on the field and no panel open.</summary>
    Midwave,

    /// <summary>The first checkpoint's reward panel.</summary>
    Checkpoint,

    /// <summary>The first level cleared: the win panel.</summary>
    Win,

    /// <summary>The hero fallen in the first wave: the fail panel.</summary>
    Fail,

    /// <summary>The title screen the game opens on, over the arena.</summary>
    Title,

    /// <summary>The first hint of a new game, the level's goal, beside the start button.</summary>
    Hint,

    /// <summary>The pause menu's controls page, reached from the pause menu by the keyboard.</summary>
    Controls,

    /// <summary>The pause menu asking whether to quit, reached by the keyboard.</summary>
    ConfirmQuit,

    /// <summary>A wave under way at double game speed, the speed button showing it.</summary>
    Speed,

    /// <summary>The house ad after the first checkpoint's reward, its countdown running.</summary>
    Ad,

    /// <summary>The first checkpoint's reward panel with its hint beside it, as a new player meets them.</summary>
    CheckpointHint,

    /// <summary>The first boss's warning with its hint beside it, as a new player meets them.</summary>
    BossHint,
}

/// <summary>
/// <c>--scenario</c>: before the window shows anything, the booted world is played in fixed steps until the chosen
/// situation is on screen. The built-in player does the playing, through the pointer as a person would; the fail
/// panel comes from a lethal hit on the hero's health model. Nothing is put on screen by hand.
/// </summary>
public static class Scenarios
{
    /// <summary>Give up after this much game time (a level takes about seven minutes).</summary>
    public const int MaxFrames = 60 * 60 * 20;

    /// <summary>Live enemies a mid-wave situation waits for.</summary>
    public const int MidwaveEnemies = 4;

    /// <summary>Frames the game scene runs after its load before it counts as started (the cover comes down after 0.1 s).</summary>
    private const int SettleFrames = 30;

    public static string Names => "start, midwave, checkpoint, checkpoint-hint, boss-hint, win, fail, title, hint, controls, confirm-quit, speed, ad";

    public static bool TryParse(string text, out Scenario scenario)
    {
        scenario = Scenario.Start;
        switch (text.Trim().ToLowerInvariant())
        {
            case "start":
                scenario = Scenario.Start;
                return true;
            case "midwave" or "mid-wave":
                scenario = Scenario.Midwave;
                return true;
            case "checkpoint":
                scenario = Scenario.Checkpoint;
                return true;
            case "checkpoint-hint":
                scenario = Scenario.CheckpointHint;
                return true;
            case "boss-hint":
                scenario = Scenario.BossHint;
                return true;
            case "win":
                scenario = Scenario.Win;
                return true;
            case "fail":
                scenario = Scenario.Fail;
                return true;
            case "title":
                scenario = Scenario.Title;
                return true;
            case "hint":
                scenario = Scenario.Hint;
                return true;
            case "controls":
                scenario = Scenario.Controls;
                return true;
            case "confirm-quit":
                scenario = Scenario.ConfirmQuit;
                return true;
            case "speed":
                scenario = Scenario.Speed;
                return true;
            case "ad":
                scenario = Scenario.Ad;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Plays the booted <paramref name="world"/> until <paramref name="scenario"/> is on screen; false (with one line on
    /// <paramref name="errors"/>) when it was not reached in <see cref="MaxFrames"/> frames.
    /// </summary>
    public static bool Reach(World world, Scenario scenario, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The hint situation shows the first hint of a new game, whatever this data folder has seen (kept unsaved).
        var seen = ProgressStore.For(world).Progress.HintsSeen;
        if (scenario == Scenario.Hint)
            seen.Clear();
        // Only the situation's hint is due on the way there: the others count as seen, as they are for a player who
        // gets that far (the folder keeps them so once a save is written).
        if (scenario is Scenario.CheckpointHint or Scenario.BossHint)
        {
            string due = scenario == Scenario.CheckpointHint ? Hint.Checkpoint : Hint.Boss;
            seen.Clear();
            foreach (var hint in Hint.All)
            {
                if (hint.Id != due)
                    seen.Add(hint.Id);
            }
        }
        var keys = new Queue<Key>(KeysOf(scenario));
        bool speedPressed = false;
        bool keyDown = false;
        // Mid-wave, a player who buys nothing lets the crowd grow.
        var policy = scenario is Scenario.Midwave or Scenario.Speed ? new NoPurchases() : new PurchasePolicy();
        var player = new AutoPlayer(world, policy, world.Services.Ads.Screen);
        int settled = 0;
        int mostEnemies = 0;
        bool struck = false;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            var hub = EngineObject.IsAlive(UIHandler.instance) ? UIHandler.instance : null;
            var driver = EngineObject.IsAlive(LevelManager.instance) ? LevelManager.instance : null;
            settled = hub is not null && driver is not null ? settled + 1 : 0;
            mostEnemies = Math.Max(mostEnemies, LiveEnemies());
            if (settled > SettleFrames && Reached(world, scenario, hub!, driver!))
            {
                // The player's last press may still be down; the window's own input takes over from here.
                world.Input.SetPointer(false, world.Input.PointerPosition);
                return true;
            }
            if (scenario == Scenario.Fail && !struck && settled > SettleFrames && LiveEnemies() >= 1 && !AnyModal(hub!) && !IsShown(hub!.startPanel))
            {
                struck = true;
                var health = Hero.instance?.healthComponent;
                health?.TakeDamage(health.Health);
            }
            // The menu situations are reached from the keyboard, a key a frame and a frame between.
            if (keys.Count > 0 && settled > SettleFrames)
            {
                keyDown = !keyDown;
                if (keyDown)
                    world.Input.SetKey(keys.Peek(), true);
                else
                    world.Input.SetKey(keys.Dequeue(), false);
            }
            // At double speed once the first wave runs, as a player would press the speed key.
            if (scenario == Scenario.Speed && !speedPressed && driver?.waveManager is { IsStarted: true, WaveTimer: > 0f } && hub is not null && !AnyModal(hub))
            {
                speedPressed = true;
                world.Input.SetKey(GameSpeedControl.SpeedKey, true);
            }
            else if (speedPressed)
            {
                world.Input.SetKey(GameSpeedControl.SpeedKey, false);
            }
            // The start situation is the scene as loaded: nobody presses anything there, nor on the title and the menus.
            if (PlayerPlays(scenario) && !struck)
                player.BeforeStep();
            world.Step(Time.FixedStep);
        }
        errors.WriteLine($"Varnholt.Desktop: the scenario '{scenario.ToString().ToLowerInvariant()}' was not reached within {MaxFrames} frames (at most {mostEnemies} live enemies seen)");
        return false;
    }

    private static bool Reached(World world, Scenario scenario, UIHandler hub, LevelManager driver)
    {
        var overlay = world.Services.Ads.Screen;
        if (scenario == Scenario.Ad)
            return overlay is { IsShowing: true, CanClose: false };
        if (overlay is { IsShowing: true })
            return false;
        var menu = MenuScreen.instance;
        return scenario switch
        {
            Scenario.Title => menu is { IsTitleOpen: true },
            Scenario.Hint => world.FindObjectOfType<HintPanel>() is { IsShowing: true },
            Scenario.Controls => menu?.Page?.Kind == MenuPageKind.Controls,
            Scenario.ConfirmQuit => menu?.Page?.Kind == MenuPageKind.Confirm,
            Scenario.Speed => world.Time.Speed == 2f && driver.waveManager is { IsStarted: true, WaveTimer: > 0f } && !AnyModal(hub)
                && LiveEnemies() >= MidwaveEnemies,
            Scenario.Start => IsShown(hub.startPanel),
            Scenario.Midwave => driver.waveManager is { IsStarted: true, WaveTimer: > 0f } && !AnyModal(hub) && !IsShown(hub.startPanel)
                && LiveEnemies() >= MidwaveEnemies,
            Scenario.Checkpoint => IsShown(hub.checkpointPanel),
            Scenario.CheckpointHint => IsShown(hub.checkpointPanel) && world.FindObjectOfType<HintPanel>() is { IsShowing: true },
            Scenario.BossHint => hub.bossWarning is { IsShowing: true } && world.FindObjectOfType<HintPanel>() is { IsShowing: true },
            Scenario.Win => IsShown(hub.winPanel),
            Scenario.Fail => IsShown(hub.failPanel),
            _ => false,
        };
    }

    /// <summary>The keys that open the situation's menu page: Esc, then down to the row, then Enter.</summary>
    private static Key[] KeysOf(Scenario scenario) => scenario switch
    {
        Scenario.Controls => [Key.Escape, Key.Down, Key.Down, Key.Down, Key.Enter],
        Scenario.ConfirmQuit => [Key.Escape, Key.Up, Key.Enter],
        _ => [],
    };

    private static bool PlayerPlays(Scenario scenario) =>
        scenario is not (Scenario.Start or Scenario.Title or Scenario.Hint or Scenario.Controls or Scenario.ConfirmQuit);

    private static bool AnyModal(UIHandler hub) =>
        IsShown(hub.checkpointPanel) || IsShown(hub.winPanel) || IsShown(hub.failPanel) || IsShown(hub.tutorialPanel);

    private static bool IsShown(Panel panel) => panel.panel is { } root && EngineObject.IsAlive(root) && root.ActiveInHierarchy;

    private static readonly List<Enemy> s_enemies = new(256);

    private sealed class NoPurchases : PurchasePolicy
    {
        public override UpgradeChoice Choose(Upgrade? income, Upgrade? damage, Upgrade? attackSpeed, Upgrade? cannon, int waveIndex) => UpgradeChoice.None;
    }

    private static int LiveEnemies()
    {
        if (!EngineObject.IsAlive(EnemySpawner.instance))
            return 0;
        s_enemies.Clear();
        EnemySpawner.instance.GameObject.GetComponentsInChildren(s_enemies, includeInactive: false);
        int live = 0;
        foreach (var e in s_enemies)
        {
            if (e.GameObject.ActiveInHierarchy && e.GetStatus == IDamageable.Status.Alive)
                live++;
        }
        return live;
    }
}
