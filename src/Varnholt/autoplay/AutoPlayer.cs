using System.Diagnostics;
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Rendering;
using Varnholt.Engine.Services;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Autoplay;

/// <summary>
/// The built-in player. It plays as a person would, only through the pointer: it looks at the screen (which panels are
/// shown, the prices and states of the buttons) and presses on the places where the buttons are drawn, or on the
/// field for boosts. Call <see cref="BeforeStep"/> before each frame step; it feeds the input of that frame. A press
/// takes two frames (down, then up over the same place), as a click needs. It also keeps the score of each attempt at
/// a level and records a <see cref="LevelResult"/> when the level is won or lost.
/// </summary>
public sealed class AutoPlayer
{
    private readonly World world;
    private readonly PurchasePolicy policy;
    private readonly IAdScreen? overlay;
    private readonly List<LevelResult> results = new();
    private readonly List<Enemy> enemyBuffer = new();
    private readonly HashSet<Enemy> liveEnemies = new(ReferenceEqualityComparer.Instance);

    private LevelManager? attempt;
    private int kills;
    private bool resultTaken;
    private int resultPanelFrames;
    private int cooldown;
    private int fieldTapCooldown;
    private int fieldTapIndex;
    private bool releasePending;
    private Vector2 pressPosition;
    private double lastResultGameTime;
    private long lastResultTimestamp;

    /// <param name="overlay">The ad the host draws (the ad service's screen); in a window the player closes an ad once it may be closed.</param>
    public AutoPlayer(World world, PurchasePolicy? policy = null, IAdScreen? overlay = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.policy = policy ?? new PurchasePolicy();
        this.overlay = overlay;
        lastResultGameTime = world.Time.TimeAsDouble;
        lastResultTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Frames between two presses of buttons.</summary>
    public int ActionInterval { get; init; } = 6;

    /// <summary>Frames between two taps on the field while a level is under way (a boost lasts a second).</summary>
    public int FieldTapInterval { get; init; } = 15;

    /// <summary>Frames the player looks at a result panel before pressing its button.</summary>
    public int ResultPanelDelay { get; init; } = 30;

    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>Enemies killed in the current attempt so far.</summary>
    public int Kills => kills;

    public event Action<LevelResult>? ResultRecorded;

    /// <summary>Looks at the game and feeds the input of the next frame.</summary>
    public void BeforeStep()
    {
        if (releasePending)
        {
            world.Input.SetPointer(false, pressPosition);
            releasePending = false;
            return;
        }
        Observe();
        if (cooldown > 0)
            cooldown--;
        if (fieldTapCooldown > 0)
            fieldTapCooldown--;
        if (cooldown > 0)
            return;
        Act();
    }

    private void Observe()
    {
        var driver = EngineObject.IsAlive(LevelManager.instance) ? LevelManager.instance : null;
        if (!ReferenceEquals(driver, attempt))
        {
            attempt = driver;
            kills = 0;
            liveEnemies.Clear();
            resultTaken = false;
            resultPanelFrames = 0;
        }
        if (driver is null)
            return;
        CountKills();

        var hub = Hub;
        if (hub is null || resultTaken)
            return;
        if (IsShown(hub.winPanel))
            Record(won: true);
        else if (IsShown(hub.failPanel))
            Record(won: false);
    }

    private void CountKills()
    {
        if (!EngineObject.IsAlive(EnemySpawner.instance))
            return;
        enemyBuffer.Clear();
        EnemySpawner.instance.GameObject.GetComponentsInChildren(enemyBuffer, includeInactive: true);
        for (int i = 0; i < enemyBuffer.Count; i++)
        {
            var enemy = enemyBuffer[i];
            bool alive = enemy.GameObject.ActiveInHierarchy && enemy.GetStatus == IDamageable.Status.Alive;
            if (alive)
                liveEnemies.Add(enemy);
            else if (liveEnemies.Remove(enemy))
                kills++;
        }
    }

    private void Record(bool won)
    {
        resultTaken = true;
        resultPanelFrames = 0;
        var machine = attempt?.waveManager;
        int waves = won ? WaveManager.MAX_WAVE_COUNT - 1 : Math.Max(0, (machine?.WaveIndex ?? 1) - 1);
        var health = EngineObject.IsAlive(Hero.instance) ? Hero.instance.healthComponent : null;
        double now = world.Time.TimeAsDouble;
        long stamp = Stopwatch.GetTimestamp();
        var result = new LevelResult(
            (GameManager.instance?.Level ?? 0) + 1,
            won,
            waves,
            kills,
            GameManager.Gold,
            health?.Health ?? 0f,
            health?.MaxHealth ?? Hero.STARTING_HEALTH,
            now - lastResultGameTime,
            Stopwatch.GetElapsedTime(lastResultTimestamp, stamp).TotalSeconds);
        lastResultGameTime = now;
        lastResultTimestamp = stamp;
        results.Add(result);
        ResultRecorded?.Invoke(result);
    }

    private void Act()
    {
        var hub = Hub;
        if (hub is null || attempt is null)
            return;
        if (overlay is { IsShowing: true })
        {
            // Headless worlds close their ads themselves; in a window the player presses close once it is offered.
            if (overlay.CanClose && !world.Options.Headless)
                overlay.RequestClose();
            return;
        }

        if (IsShown(hub.winPanel) || IsShown(hub.failPanel))
        {
            if (++resultPanelFrames < ResultPanelDelay)
                return;
            Press(IsShown(hub.winPanel) ? hub.winPanel.Button : hub.failPanel.Button);
            return;
        }
        if (IsShown(hub.checkpointPanel))
        {
            Press(hub.checkpointPanel.Button);
            return;
        }
        if (IsShown(hub.tutorialPanel))
        {
            Press(hub.tutorialPanel.Button);
            return;
        }
        if (IsShown(hub.startPanel))
        {
            Press(hub.startPanel.Button);
            return;
        }
        if (!attempt.IsStarted || !IsHeroAlive)
            return;
        if (TryBuy(hub))
            return;
        // Boosts while there is something to fight; between waves, with the arena empty, it lets the boost run out, as a
        // player does, so that the attack rates bought in the meantime apply when the next boost starts.
        if (fieldTapCooldown == 0 && liveEnemies.Count > 0)
            TapField();
    }

    private bool TryBuy(UIHandler hub)
    {
        int wave = attempt?.waveManager?.WaveIndex ?? 1;
        var choice = policy.Choose(hub.incomeUpgradeUI.upgrade, hub.attackDamageUpgradeUI.upgrade, hub.attackSpeedUpgradeUI.upgrade,
            hub.cannonUpgradeUI.upgrade, wave);
        UpgradeUI? panel = choice switch
        {
            UpgradeChoice.Income => hub.incomeUpgradeUI,
            UpgradeChoice.Damage => hub.attackDamageUpgradeUI,
            UpgradeChoice.AttackSpeed => hub.attackSpeedUpgradeUI,
            UpgradeChoice.Cannon => hub.cannonUpgradeUI,
            _ => null,
        };
        // A greyed-out button cannot be bought yet: save up and keep tapping.
        if (panel?.button is not { } button || !button.IsInteractable)
            return false;
        return Press(button);
    }

    /// <summary>Presses the middle of a button as it is drawn, if nothing covers it there.</summary>
    private bool Press(Button? button)
    {
        if (button is null || !button.IsInteractable)
            return false;
        // A panel shown since the last frame's layout has no place on screen yet.
        world.UI.Refresh();
        var center = button.GetRectTransform().ScreenRect.Center;
        if (!ReferenceEquals(world.EventSystem.SelectableAt(center), button))
            return false;
        PressAt(center);
        cooldown = ActionInterval;
        return true;
    }

    /// <summary>A tap on the field around the hero, away from every widget: it starts or refills a boost.</summary>
    private void TapField()
    {
        fieldTapCooldown = FieldTapInterval;
        var camera = Camera.GetMain(world);
        for (int attemptIndex = 0; attemptIndex < 8; attemptIndex++)
        {
            float angle = (fieldTapIndex++ * 137.5f) * Mathf.Deg2Rad;
            var point = new Vector3(7f * MathF.Cos(angle), 0f, 7f * MathF.Sin(angle));
            Vector2 screen;
            if (camera is null || !camera.TryWorldToScreenPoint(point, out screen))
                screen = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * (0.35f + 0.05f * attemptIndex));
            if (screen.X < 0f || screen.Y < 0f || screen.X >= world.Screen.Width || screen.Y >= world.Screen.Height)
                continue;
            if (world.EventSystem.IsPointerOverUI(screen))
                continue;
            PressAt(screen);
            return;
        }
    }

    private void PressAt(Vector2 position)
    {
        pressPosition = position;
        world.Input.SetPointer(true, position);
        releasePending = true;
    }

    private static UIHandler? Hub => EngineObject.IsAlive(UIHandler.instance) ? UIHandler.instance : null;

    private static bool IsHeroAlive => EngineObject.IsAlive(Hero.instance) && Hero.instance.GetStatus == IDamageable.Status.Alive;

    private static bool IsShown(Panel panel) => panel.panel is { } root && EngineObject.IsAlive(root) && root.ActiveInHierarchy;
}
