using System.Globalization;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.UI;

/// <summary>
/// The banner that announces the boss when a boss wave starts. It stays up for <see cref="SHOW_TIME"/> seconds of
/// unscaled time, so a boost or a slowed clock does not cut it short, fading in and out. Presses go through it to the
/// field. Lives on an always-active holder in the UI hub; only the banner under it is shown and hidden.
/// </summary>
public sealed class BossWarning : Behaviour
{
    public const float SHOW_TIME = 2.5f;
    public const float FADE_IN = 0.2f;
    public const float FADE_OUT = 0.5f;

    public GameObject? banner;
    public CanvasGroup? fade;
    public Text? subtitle;

    private WaveManager? waveManager;
    private Action<int>? onStarted;
    private float remaining;

    /// <summary>The banner is up.</summary>
    public bool IsShowing => remaining > 0f;

    /// <summary>Unscaled seconds until the banner goes.</summary>
    public float Remaining => remaining;

    /// <summary>Subscribes after the level driver has built the wave machine.</summary>
    protected override void Start()
    {
        Hide();
        waveManager = LevelManager.instance?.waveManager;
        if (waveManager is not null)
            waveManager.OnStarted += onStarted ??= WaveManager_OnStarted;
    }

    protected override void OnDisable()
    {
        if (waveManager is not null)
            waveManager.OnStarted -= onStarted;
        waveManager = null;
        Hide();
    }

    protected override void Update()
    {
        if (remaining <= 0f)
            return;
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            Hide();
            return;
        }
        if (fade is not null)
        {
            float shown = SHOW_TIME - remaining;
            fade.Alpha = MathF.Min(1f, MathF.Min(shown / FADE_IN, remaining / FADE_OUT));
        }
    }

    private void WaveManager_OnStarted(int waveIndex)
    {
        if (WaveManager.IsBossIndex(waveIndex))
            Show(BossName(waveManager?.Level));
    }

    /// <summary>Puts the banner up for the full time, naming the boss when it is known.</summary>
    public void Show(string? bossName)
    {
        if (subtitle is not null)
        {
            subtitle.Value = string.IsNullOrEmpty(bossName)
                ? "Hold the line!"
                : string.Format(CultureInfo.CurrentCulture, "The {0} enters the arena", bossName);
        }
        remaining = SHOW_TIME;
        if (fade is not null)
            fade.Alpha = 0f;
        banner?.SetActive(true);
    }

    private void Hide()
    {
        remaining = 0f;
        if (IsAlive(banner))
            banner.SetActive(false);
    }

    private static string? BossName(Level? level) =>
        level is { bossEnemies.Length: > 0 } ? level.bossEnemies[0].enemyData.name : null;
}
