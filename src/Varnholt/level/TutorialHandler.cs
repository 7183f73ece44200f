using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.UI;

namespace Varnholt.LevelManagement;

/// <summary>
/// Remembers whether the player has seen the first-run tutorial. While it is not completed, the first press of the
/// start button shows the tutorial panel; the flag then travels with every save.
/// </summary>
[ExecutionOrder(ExecutionOrders.TutorialHandler)]
public sealed class TutorialHandler : Behaviour
{
    public static TutorialHandler? instance;

    /// <summary>The scene's value; afterwards only the save and the start button change it.</summary>
    [SerializeField]
    private bool _completed;

    public bool Completed
    {
        get => _completed;
        private set => _completed = value;
    }

    /// <summary>The handler's entry in the save file.</summary>
    [Serializable]
    public struct PersistentData
    {
        public bool completed;
    }

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    // Runs before the level driver's start-up, which may write the file when a level resumes at a checkpoint.
    protected override void Start()
    {
        if (SaveSystem.TryGetSaveData(World, out var saveData))
        {
            Completed = ((PersistentData)saveData.TutorialHandlerData).completed;
            if (Completed)
                return;
        }
        else if (Completed)
        {
            return;
        }
        StartWavePanel.OnStart += StartWavePanel_OnStart;
    }

    protected override void OnDisable() => StartWavePanel.OnStart -= StartWavePanel_OnStart;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The scene's initial value, for the scene builder.</summary>
    internal void SetSceneValue(bool completed) => _completed = completed;

    public void StartWavePanel_OnStart()
    {
        Completed = true;
        if (IsAlive(UIHandler.instance))
            UIHandler.instance.tutorialPanel.SetPanel(true);
    }

    public object SaveState() => SaveRecord();

    /// <summary>The record <see cref="SaveState"/> boxes.</summary>
    internal PersistentData SaveRecord() => new() { completed = Completed };

    public void LoadState(object data) => Completed = ((PersistentData)data).completed;
}
