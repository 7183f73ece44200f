using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Menus;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Hints;

/// <summary>
/// Teaches the game as it is played: each hint once per save, at its moment (the level's goal before the first wave,
/// the first affordable upgrade, the first purchase, the first meteor, the first checkpoint, the boss), one at a time,
/// never while a menu, an ad, the boost lesson or a "get ready" is up. A hint holds the game until it is dismissed, and
/// is then written as seen in the progress file. Only when the front end asks for hints; the built-in player, headless
/// runs and benchmarks see none.
/// </summary>
public sealed class HintDirector : Behaviour
{
    public HintPanel? panel;

    private bool _enabled;
    private Meteor? _meteor;
    private bool _meteorSeen;
    private int _levelsAtStart = -1;
    private Action<Hint>? _onDismissed;

    /// <summary>Runs after the UI hub and the level driver have started.</summary>
    protected override void Start()
    {
        _enabled = FrontEndOptions.For(World).ShowHints && panel is not null;
        _meteor = World.FindObjectOfType<Meteor>();
        if (panel is not null)
            panel.Dismissed += _onDismissed ??= Panel_Dismissed;
    }

    protected override void OnDestroy()
    {
        if (panel is not null && _onDismissed is not null)
            panel.Dismissed -= _onDismissed;
    }

    protected override void Update()
    {
        if (!_enabled || panel!.IsShowing)
            return;
        var hub = IsAlive(UIHandler.instance) ? UIHandler.instance : null;
        var driver = IsAlive(LevelManager.instance) ? LevelManager.instance : null;
        if (hub is null || driver?.waveManager is null)
            return;
        if (_levelsAtStart < 0 && IsAlive(UpgradeManager.instance))
            _levelsAtStart = LevelsBought();
        if (_meteor is not null && _meteor.IsLaunched)
            _meteorSeen = true;
        // Not under the scene's loading cover, whose going waits on game time that a hint would hold.
        if (hub.TitlePanel.Root is { ActiveInHierarchy: true })
            return;
        if (Shown(hub.tutorialPanel) || MenuScreen.instance is { IsOpen: true } || World.Services.Ads.Screen is { IsShowing: true }
            || Time.IsPausedBy(PauseReason.GetReady | PauseReason.Menu | PauseReason.Ad))
            return;

        var all = Hint.All;
        var seen = ProgressStore.For(World).Progress.HintsSeen;
        for (int i = 0; i < all.Count; i++)
        {
            var hint = all[i];
            if (!seen.Contains(hint.Id) && IsDue(hint.Id, hub, driver))
            {
                panel.Show(AsTrueNow(hint));
                return;
            }
        }
    }

    /// <summary>The checkpoint's hint when the checkpoint could not be saved, with the wave a fall starts again from.</summary>
    public const string CheckpointNotSaved =
        "Collect the reward to go on. This checkpoint could not be saved: if the hero falls you start again from wave {0}, as the last save has it.";

    /// <summary>
    /// <paramref name="hint"/> as it holds now: where the checkpoint's own save failed (a full disk, a read-only folder),
    /// its hint does not promise a restart at this wave but names the wave a fall starts again from, read from the save a
    /// retry reads (the defeat panel then says what else it gives back).
    /// </summary>
    private Hint AsTrueNow(Hint hint)
    {
        if (hint.Id != Hint.Checkpoint || SaveSystem.LastFailure(World) is null)
            return hint;
        int wave = SaveSystem.TryGetSaveData(World, out var save)
            ? LevelManager.StartWaveFor(((LevelManager.PersistentData)save.LevelManagerData).lastWave)
            : 1;
        return hint with { Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, CheckpointNotSaved, wave) };
    }

    private bool IsDue(string id, UIHandler hub, LevelManager driver) => id switch
    {
        Hint.Goal => Shown(hub.startPanel) && !Shown(hub.checkpointPanel),
        Hint.Upgrade => driver.IsStarted && AnyAffordable(hub),
        Hint.Cards => _levelsAtStart >= 0 && LevelsBought() > _levelsAtStart,
        Hint.Meteor => _meteorSeen,
        Hint.Checkpoint => Shown(hub.checkpointPanel),
        Hint.Boss => hub.bossWarning is { IsShowing: true },
        _ => false,
    };

    private void Panel_Dismissed(Hint hint)
    {
        var store = ProgressStore.For(World);
        if (!store.Progress.HintsSeen.Contains(hint.Id))
            store.Progress.HintsSeen.Add(hint.Id);
        store.Save();
    }

    private static bool AnyAffordable(UIHandler hub) =>
        Affordable(hub.incomeUpgradeUI) || Affordable(hub.attackDamageUpgradeUI) || Affordable(hub.attackSpeedUpgradeUI) || Affordable(hub.cannonUpgradeUI);

    private static bool Affordable(UpgradeUI ui) => ui.button is { IsInteractable: true };

    private static int LevelsBought()
    {
        var u = UpgradeManager.instance!;
        return u.incomeUpgrade.Level + u.damageUpgrade.Level + u.attackSpeedUpgrade.Level + u.cannonUpgrade.Level;
    }

    private static bool Shown(Panel p) => p.panel is { } root && IsAlive(root) && root.ActiveInHierarchy;
}
