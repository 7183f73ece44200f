using System.Globalization;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.Engine.Services;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.LevelManagement;

/// <summary>
/// The game scene's driver of play: picks the level, sets up the upgrade tracks (restored, or fresh copies when a level
/// begins), decides at which wave the level resumes, builds and ticks the wave machine, and turns its events into
/// saves, analytics progression events and the checkpoint panel. Beside the save it keeps, in the progress file, what
/// the save was written at and a checkpoint reward offered but not collected, which a level resumed there offers again.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelManager)]
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    /// <summary>Handed to the wave machine; the scene sets it, the settings asset otherwise.</summary>
    public GameSettings? gameSettings;

    /// <summary>All level assets, in the store's order of the "Levels" folder; replaced at start-up.</summary>
    [SerializeField]
    private Level[] levels = [];

    /// <summary>The wave machine of the level being played.</summary>
    public WaveManager? waveManager;

    /// <summary>The last checkpoint wave reached in this level; −1 means the level starts afresh.</summary>
    private int lastWave;

    /// <summary>The player has pressed the start button in this scene.</summary>
    private bool isStarted;

    private UpgradeManager? upgradeManager;
    private UIHandler? uiHandler;

    /// <summary>The driver's entry in the save file.</summary>
    [Serializable]
    public struct PersistentData
    {
        public int lastWave;
    }

    /// <summary>The game state's level number.</summary>
    public int Level => GameManager.instance?.Level ?? 0;

    /// <summary>
    /// The level asset for the current level number; beyond the last authored level a random one on every read.
    /// </summary>
    public Level CurrentLevel
    {
        get
        {
            int l = Level;
            int n = levels.Length;
            if (n == 0)
                throw new InvalidOperationException("no level assets are loaded from \"" + LevelManagement.Level.Folder + "\"");
            return l < n ? levels[l] : levels[Random.Range(0, n)];
        }
    }

    /// <summary>The level assets in play.</summary>
    public Level[] Levels
    {
        get => levels;
        set => levels = value ?? [];
    }

    /// <summary>The last checkpoint wave reached (−1: the level starts afresh).</summary>
    public int LastWave => lastWave;

    /// <summary>The player has pressed the start button in this scene.</summary>
    public bool IsStarted => isStarted;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        upgradeManager = UpgradeManager.instance ?? throw new InvalidOperationException("the level driver needs an upgrade manager in the scene");
        uiHandler = IsAlive(UIHandler.instance) ? UIHandler.instance : null;
        gameSettings ??= GameSettings.Load(World);

        LoadLevels();

        if (SaveSystem.TryGetSaveData(World, out var saveData))
        {
            LoadState(saveData.LevelManagerData);
            upgradeManager.LoadState(saveData.UpgradeManagerData);
            var cannon = upgradeManager.cannonUpgrade;
            if (IsAlive(TurretHandler.instance))
            {
                TurretHandler.instance.CannonUpgrade_OnLevelChanged(
                    new Upgrade.UpgradeArgs(cannon.Cost, cannon.Level, cannon.MULTIPLIER_COEFFICIENT * cannon.Level, cannon.MAX_LEVEL));
            }
        }
        else
        {
            SetFreshTracks();
        }

        if (lastWave == -1)
        {
            SetFreshTracks();
            lastWave = 0;
        }

        if (IsAlive(TurretHandler.instance))
            upgradeManager.cannonUpgrade.OnLevelChanged += TurretHandler.instance.CannonUpgrade_OnLevelChanged;

        if (uiHandler is not null)
        {
            uiHandler.incomeUpgradeUI.Bind(upgradeManager.incomeUpgrade);
            uiHandler.attackSpeedUpgradeUI.Bind(upgradeManager.attackSpeedUpgrade);
            uiHandler.attackDamageUpgradeUI.Bind(upgradeManager.damageUpgrade);
            uiHandler.cannonUpgradeUI.Bind(upgradeManager.cannonUpgrade);
        }

        // The level's log and analytics texts are made here, so that no wave start or end of the level makes a string.
        ProgressNames.Prepare(Level);
        int startWave = StartWaveFor(lastWave);
        uiHandler?.waveSlider.WaveManager_OnStarted(startWave);

        waveManager = new WaveManager(World, CurrentLevel, gameSettings, startWave, OnStarted, OnInterval, OnEnd, OnWaitEnd, OnCheckPointReached,
            OnBossReached, OnLevelClear, OnTick);
        waveManager.Bind();
        waveManager.Begin();

        StartWavePanel.OnStart += StartWavePanel_OnStart;
    }

    protected override void Update() => waveManager?.Tick();

    protected override void OnDisable()
    {
        waveManager?.Unbind();
        // A class-level event must not keep a dead scene's driver alive.
        StartWavePanel.OnStart -= StartWavePanel_OnStart;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>A level resumes at its last checkpoint (5, 10 or 15) and otherwise starts at wave 1.</summary>
    public static int StartWaveFor(int lastWave) =>
        lastWave >= 1 && lastWave % 5 == 0 && lastWave < WaveManager.MAX_WAVE_COUNT ? lastWave : 1;

    /// <summary>Every level asset in the store's "Levels" folder, in the store's order.</summary>
    public void LoadLevels() => levels = Resources.LoadAll<Level>(LevelManagement.Level.Folder);

    public void ResetLastWave() => lastWave = -1;

    public object SaveState() => SaveRecord();

    /// <summary>The record <see cref="SaveState"/> boxes.</summary>
    internal PersistentData SaveRecord() => new() { lastWave = lastWave };

    public void LoadState(object data) => lastWave = ((PersistentData)data).lastWave;

    /// <summary>Copies of the current level's templates, in the order income, attack speed, damage, cannon.</summary>
    private void SetFreshTracks()
    {
        var upgrades = upgradeManager!;
        upgrades.incomeUpgrade = new Upgrade(CurrentLevel.incomeUpgrade);
        upgrades.attackSpeedUpgrade = new Upgrade(CurrentLevel.attackSpeedUpgrade);
        upgrades.damageUpgrade = new Upgrade(CurrentLevel.damageUpgrade);
        upgrades.cannonUpgrade = new Upgrade(CurrentLevel.cannonUpgrade);
    }

    private void StartWavePanel_OnStart() => isStarted = true;

    private void OnStarted(int waveIndex)
    {
        World.Services.Analytics.ProgressionEvent(ProgressionStatus.Start, ProgressNames.Level(Level), ProgressNames.Wave(waveIndex));
        Log.Info(ProgressNames.Started(Level, waveIndex));
    }

    private void OnInterval()
    {
    }

    private void OnEnd(int waveIndex)
    {
        bool saved = SaveSystem.Save(World);
        Saved(saved, SavePointKind.WaveEnd, waveIndex);
        Log.Info(ProgressNames.Ended(Level, waveIndex));
        World.Services.Analytics.ProgressionEvent(ProgressionStatus.Complete, ProgressNames.Level(Level), ProgressNames.Wave(waveIndex));
        if (saved)
            Log.Info("Save");
        else
            Log.Error("Save failed: " + SaveSystem.LastFailure(World));
    }

    private void OnWaitEnd()
    {
    }

    private void OnCheckPointReached()
    {
        var machine = waveManager!;
        var progress = ProgressStore.For(World).Progress;
        int wave = machine.WaveIndex;
        var offered = progress.CheckpointReward;
        progress.CheckpointReward = null;
        if (!machine.IsLevelClear && isStarted)
        {
            if (uiHandler is not null)
            {
                uiHandler.checkpointPanel.InitPanel();
                progress.CheckpointReward = new CheckpointReward(Level, wave, uiHandler.checkpointPanel.Amount);
            }
        }
        else if (!isStarted)
        {
            // Resumed at a checkpoint whose reward was offered and never collected: it is offered again, the same amount.
            if (!machine.IsLevelClear && uiHandler is not null && offered is { } reward && reward.Level == Level && reward.Wave == wave)
            {
                uiHandler.checkpointPanel.InitPanel(reward.Amount);
                progress.CheckpointReward = reward;
            }
            else
            {
                machine.Call();
            }
        }
        lastWave = wave;
        Saved(SaveSystem.Save(World), SavePointKind.Checkpoint, wave);
    }

    /// <summary>
    /// The checkpoint panel's reward was paid (<paramref name="gold"/> after the income factor): the save is written
    /// again with it, so a fall or a quit from here on keeps it.
    /// </summary>
    public void CheckpointRewardCollected(double gold)
    {
        ProgressStore.For(World).Progress.CheckpointReward = null;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Checkpoint reward: {gold:0} gold"));
        bool saved = SaveSystem.Save(World);
        Saved(saved, SavePointKind.RewardCollected, waveManager?.WaveIndex ?? lastWave);
        if (saved)
            Log.Info("Save");
        else
            Log.Error("Save failed: " + SaveSystem.LastFailure(World));
    }

    /// <summary>After a write of the save file: what it holds goes into the progress file, with the level's tally.</summary>
    private void Saved(bool written, SavePointKind kind, int wave)
    {
        var store = ProgressStore.For(World);
        if (written)
            store.Progress.LastSave = new SavePoint(Level, wave, kind);
        if (IsAlive(Stats.LevelStatsTracker.instance))
            Stats.LevelStatsTracker.instance.StoreTally();
        store.Save();
    }

    private void OnBossReached()
    {
    }

    private void OnLevelClear()
    {
    }

    private void OnTick(float tick)
    {
    }
}
