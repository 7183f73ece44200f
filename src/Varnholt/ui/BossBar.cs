using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;

namespace Varnholt.UI;

/// <summary>
/// The boss's health across the top of the arena, with its name, for as long as the boss of a boss wave is alive. It
/// watches the wave machine's boss each frame; the name is written once per boss.
/// </summary>
public sealed class BossBar : Behaviour
{
    public GameObject? bar;
    public Text? bossName;
    public Image? fill;

    private Enemy? shownBoss;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var boss = LevelManager.instance?.waveManager?.Boss;
        var health = boss?.healthComponent;
        bool on = boss is not null && IsAlive(boss) && health is not null && health.Health > 0f;
        if (IsAlive(bar) && bar.ActiveSelf != on)
            bar.SetActive(on);
        if (!on)
        {
            shownBoss = null;
            return;
        }
        if (!ReferenceEquals(shownBoss, boss))
        {
            shownBoss = boss;
            if (bossName is not null)
                bossName.Value = boss!.enemyData.name.ToUpperInvariant();
        }
        if (fill is not null)
            fill.FillAmount = health!.MaxHealth > 0f ? health.Health / health.MaxHealth : 0f;
    }
}
