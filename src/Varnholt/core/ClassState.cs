using Varnholt.LevelManagement;
using Varnholt.Services;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Core;

/// <summary>
/// The game's class-level state (singletons, gold, flags) lives for the whole process. Tests and in-process runs that
/// start several worlds one after another put it back to its program-start values between them.
/// </summary>
public static class ClassState
{
    public static void ResetAll()
    {
        GameManager.ResetClassState();
        BoostHandler.ResetClassState();
        TimeTickSystem.ResetClassState();
        HelpersStatic.ResetClassState();
        ProgressNames.ResetClassState();
        UpgradeManager.instance = null;
        LevelManager.instance = null;
        EnemySpawner.instance = null;
        Combat.Hero.ResetClassState();
        Combat.ProjectilePooler.instance = null;
        Combat.TurretHandler.instance = null;
        Stats.LevelStatsTracker.instance = null;
        TutorialHandler.instance = null;
        SceneChanger.ResetClassState();
        UIAsync.instance = null;
        UIHandler.instance = null;
        StartWavePanel.ResetClassState();
        Effects.EnemyCanvasPooler.instance = null;
        Effects.ParticlePooler.instance = null;
        Effects.EnvironmentHandler.ResetClassState();
        ADManager.instance = null;
        VibrationHandler.instance = null;
        Menus.MenuScreen.instance = null;
    }
}
