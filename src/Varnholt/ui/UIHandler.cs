using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.UI;

/// <summary>
/// The game scene's UI hub: owns every panel of the screen and forwards its lifecycle to them. It also opens the win
/// panel when the level is cleared and the fail panel when the hero dies. Its first-active step reads the wave machine
/// and the hero's health model, so it runs after the level driver and the hero (<see cref="ExecutionOrders"/>).
/// </summary>
[ExecutionOrder(ExecutionOrders.UIHandler)]
public sealed class UIHandler : Behaviour
{
    public static UIHandler? instance;

    [SerializeField]
    private TitlePanel titlePanel = new();

    [SerializeField]
    private HUD_Upper hudUpper = new();

    public UpgradeUI incomeUpgradeUI = new();
    public UpgradeUI attackSpeedUpgradeUI = new();
    public UpgradeUI attackDamageUpgradeUI = new();
    public UpgradeUI cannonUpgradeUI = new();
    public StartWavePanel startPanel = new();
    public CheckpointPanel checkpointPanel = new();
    public WaveSlider waveSlider = new();
    public WinPanel winPanel = new();
    public FailPanel failPanel = new();
    public TutorialPanel tutorialPanel = new();

    /// <summary>The boss banner; a component of its own that watches the wave machine itself.</summary>
    public BossWarning? bossWarning;

    /// <summary>The boss's health bar across the top of the arena, and the boost's badge; each watches its own source.</summary>
    public BossBar? bossBar;

    public BoostBadge? boostBadge;

    /// <summary>Places the screen's parts for the window and the UI scale.</summary>
    public HudLayoutDriver? layout;

    // What the first-active step subscribed to, so that the disable step reaches the same objects even when the
    // level driver or the hero went first.
    private WaveManager? subscribedWaveManager;
    private HealthComponent? subscribedHeroHealth;

    internal TitlePanel TitlePanel => titlePanel;

    internal HUD_Upper HudUpper => hudUpper;

    /// <summary>Sets the two panels that the editor would set on the private fields (the hub is built in code).</summary>
    internal void SetPrivatePanels(TitlePanel titlePanel, HUD_Upper hudUpper)
    {
        this.titlePanel = titlePanel;
        this.hudUpper = hudUpper;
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

    protected override void OnEnable()
    {
        hudUpper.Bind();
        startPanel.Bind();
        winPanel.Bind();
        failPanel.Bind();
    }

    protected override void Start()
    {
        hudUpper.OnStart();
        subscribedWaveManager = LevelManager.instance?.waveManager;
        if (subscribedWaveManager is not null)
            subscribedWaveManager.OnLevelClear += WaveManager_OnLevelClear;
        subscribedHeroHealth = IsAlive(Hero.instance) ? Hero.instance.healthComponent : null;
        if (subscribedHeroHealth is not null)
            subscribedHeroHealth.OnDeath += HealthComponent_OnDeath;
        waveSlider.Bind();
        checkpointPanel.OnStart();
        tutorialPanel.OnStart();
    }

    protected override void OnDisable()
    {
        hudUpper.Unbind();
        incomeUpgradeUI.Unbind();
        attackSpeedUpgradeUI.Unbind();
        attackDamageUpgradeUI.Unbind();
        cannonUpgradeUI.Unbind();
        startPanel.Unbind();
        if (subscribedWaveManager is not null)
            subscribedWaveManager.OnLevelClear -= WaveManager_OnLevelClear;
        subscribedWaveManager = null;
        if (subscribedHeroHealth is not null)
            subscribedHeroHealth.OnDeath -= HealthComponent_OnDeath;
        subscribedHeroHealth = null;
        waveSlider.Unbind();
        winPanel.Unbind();
        failPanel.Unbind();
        tutorialPanel.Unbind();
        checkpointPanel.Unbind();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void SetTitlePanel(bool value, Behaviour? host, float delay) => titlePanel.SetLoadPanel(value, host, delay);

    public void SetTitlePanelSlider(float value) => titlePanel.UpdateSlider(value);

    /// <summary>A hook for an advertisement-failure panel; it does nothing.</summary>
    public void OpenAdFailPanel()
    {
    }

    public void WaveManager_OnLevelClear() => winPanel.SetPanel(true);

    public void HealthComponent_OnDeath() => failPanel.Open();
}
