using System.Globalization;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.UI;

/// <summary>
/// Shown when a checkpoint wave is reached during play: it offers a random gold reward; its button shows an
/// interstitial, then pays the reward and lets the waves go on. The wave after the checkpoint waits until then.
/// </summary>
[Serializable]
public sealed class CheckpointPanel : Panel
{
    public const int MIN_REWARD = 100;

    /// <summary>Upper end of the reward draw, excluded.</summary>
    public const int MAX_REWARD_EXCLUSIVE = 250;

    [SerializeField]
    private Text? goldTMP;

    [SerializeField]
    private Button? button;

    [SerializeField]
    private double amount;

    public CheckpointPanel()
    {
    }

    public CheckpointPanel(GameObject panel, Text goldTMP, Button button)
        : base(panel)
    {
        this.goldTMP = goldTMP;
        this.button = button;
    }

    internal Text? GoldText => goldTMP;

    internal Button? Button => button;

    /// <summary>The reward drawn when the panel last opened.</summary>
    internal double Amount => amount;

    public void OnStart() => button!.OnClick.AddListener(OnClick);

    public void Unbind() => button!.OnClick.RemoveAllListeners();

    /// <summary>Draws a reward of 100 to 249, writes it and shows the panel.</summary>
    public void InitPanel()
    {
        InitPanel(panel!.World.Random.Range(MIN_REWARD, MAX_REWARD_EXCLUSIVE));
    }

    /// <summary>Offers a reward drawn before (a checkpoint left without collecting it): writes it and shows the panel.</summary>
    public void InitPanel(double reward)
    {
        amount = reward;
        goldTMP!.Value = amount.ToString(CultureInfo.CurrentCulture);
        SetPanel(true);
    }

    private void OnClick() => PanelActions.ShowInterstitial(panel, OnDismiss);

    /// <summary>
    /// After the interstitial: close, let the next wave start, pay the reward (times the income factor), and have the
    /// save written with it.
    /// </summary>
    public void OnDismiss()
    {
        SetPanel(false);
        var driver = LevelManager.instance;
        driver?.waveManager?.Call();
        double before = GameManager.Gold;
        GameManager.instance!.IncreaseGold(amount);
        if (EngineObject.IsAlive(driver))
            driver.CheckpointRewardCollected(GameManager.Gold - before);
    }
}
