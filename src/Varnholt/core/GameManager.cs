using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Core;

public enum GameState
{
    Starting = 0,
    Playing = 1,
    Paused = 2,
}

/// <summary>
/// The state of play of the game scene: gold (class-level, a whole number after every gold operation), the level
/// number, the new-level flag and the game state. Restores itself from the save file when it is created.
/// </summary>
[ExecutionOrder(ExecutionOrders.GameManager)]
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public static double Gold { get; private set; }

    public static bool IsNewLevel { get; private set; } = true;

    public int Level { get; private set; }

    public GameState gameState = GameState.Starting;

    public static event Action? OnGameStart;
    public static event Action? OnGamePause;
    // Offered to subscribers; nothing in the game raises it (resuming is a state change to Playing).
#pragma warning disable CS0067, CS0414
    public static event Action? OnGameResume;
#pragma warning restore CS0067, CS0414
    public static event Action? OnQuit;
    public static event Action<double>? OnGoldChanged;
    public static event Action<int>? OnLevelChanged;

    /// <summary>The game state's entry in the save file.</summary>
    [Serializable]
    public struct PersistentData
    {
        public int level;
        public double gold;
        public bool isNewLevel;
    }

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Application.TargetFrameRate = World.Screen.RefreshRate;
        Gold = GameSettings.Load(World).StartingGold;
        if (SaveSystem.TryGetSaveData(World, out var saveData))
            Restore((PersistentData)saveData.GameManagerData);
    }

    protected override void Start()
    {
        IncreaseGold(0);
        IsNewLevel = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnApplicationPause(bool paused) => OnGamePause?.Invoke();

    protected override void OnApplicationQuit() => OnQuit?.Invoke();

    public GameState GetGameState() => gameState;

    public GameState SetGameState(GameState gameState)
    {
        if (gameState == GameState.Paused)
            OnGamePause?.Invoke();
        else if (gameState == GameState.Starting)
            OnGameStart?.Invoke();
        this.gameState = gameState;
        return gameState;
    }

    /// <summary>Adds <paramref name="value"/> times the income factor (1 + the income track's multiplier, in single precision), floored.</summary>
    public void IncreaseGold(double value)
    {
        float factor = IncomeFactor(UpgradeManager.instance!.incomeUpgrade.Multiplier);
        SetGoldFloored(Gold + (double)factor * value);
    }

    /// <summary>What every gold gain is multiplied by at the income track's <paramref name="multiplier"/> (the sum taken in single precision).</summary>
    public static float IncomeFactor(float multiplier) => multiplier + 1f;

    public void DecreaseGold(double value) => SetGoldFloored(Gold - value);

    public void SetGold(double value) => SetGoldFloored(value);

    private static void SetGoldFloored(double value)
    {
        Gold = Math.Floor(value);
        OnGoldChanged?.Invoke(Gold);
    }

    public void IncreaseLevel(int value)
    {
        Level += value;
        IsNewLevel = true;
        OnLevelChanged?.Invoke(Level);
    }

    [DeveloperCommand("Increase Level")]
    public void IncreaseLevel() => IncreaseLevel(1);

    [DeveloperCommand("+")]
    public void IncreaseGold() => IncreaseGold(100000);

    [DeveloperCommand("0")]
    public void SetGold() => SetGold(0);

    /// <summary>Starts the current level over: wave 1, fresh upgrade tracks, the starting gold; saves and reloads.</summary>
    public void ResetLevel()
    {
        LevelManager.instance!.ResetLastWave();
        SetGold(GameSettings.Load(World).StartingGold);
        SaveSystem.Save(World);
        SceneChanger.instance!.LoadLobySceneAsync(0.1f);
    }

    public object SaveState() => SaveRecord();

    /// <summary>The record <see cref="SaveState"/> boxes.</summary>
    internal PersistentData SaveRecord() => new() { level = Level, gold = Gold, isNewLevel = IsNewLevel };

    public void LoadState(object data) => Restore((PersistentData)data);

    private void Restore(PersistentData data)
    {
        Level = data.level;
        Gold = data.gold;
        IsNewLevel = data.isNewLevel;
    }

    /// <summary>Class-level state back to its values at program start (tests and in-process soak runs start clean).</summary>
    internal static void ResetClassState()
    {
        Gold = 0;
        IsNewLevel = true;
        instance = null;
        OnGameStart = null;
        OnGamePause = null;
        OnGameResume = null;
        OnQuit = null;
        OnGoldChanged = null;
        OnLevelChanged = null;
    }
}
