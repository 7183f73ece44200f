using Varnholt.Combat;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// How much larger than its collider each actor is drawn, so that it reads at the arena camera's distance. Only the
/// drawing grows: colliders, ranges and the spots enemies stop at stay as the game has them. A small enemy is drawn
/// up to a least height; a wide one no wider than leaves it standing beside the hero when it strikes, not inside him.
/// </summary>
public static class ActorScale
{
    /// <summary>The hero's model (2 units tall at rest) and the turrets around him.</summary>
    public const float Hero = 1.25f;

    public const float Turret = 1.1f;

    /// <summary>Every enemy is drawn at least this much larger.</summary>
    public const float Enemy = 1.15f;

    /// <summary>The least height an enemy is drawn at, in units.</summary>
    public const float MinEnemyHeight = 1.45f;

    /// <summary>Height of the hero's model at rest, before its scale.</summary>
    public const float HeroModelHeight = 2.2f;

    /// <summary>Half the width of the hero's drawn body (shoulders), before its scale.</summary>
    public const float HeroHalfWidth = 0.4f;

    /// <summary>Gap kept between a striking enemy's drawn side and the hero's.</summary>
    public const float StrikeGap = 0.1f;

    /// <summary>Distance from the hero at which an enemy stops and strikes.</summary>
    public const float ReachDistance = 2f;

    /// <summary>The factor an enemy of <paramref name="height"/> × <paramref name="width"/> units is drawn at.</summary>
    public static float ForEnemy(float height, float width)
    {
        float k = MathF.Max(Enemy, height > 0f ? MinEnemyHeight / height : Enemy);
        float room = ReachDistance - HeroHalfWidth * Hero - StrikeGap;
        if (width > 0f)
            k = MathF.Min(k, room / (width * 0.5f));
        return MathF.Max(1f, k);
    }

    public static float ForEnemy(EnemyLook look) => ForEnemy(look.height > 0f ? look.height : 1.6f, look.width > 0f ? look.width : 0.9f);

    /// <summary>How tall the enemy stands on screen, in units.</summary>
    public static float DrawnHeight(EnemyLook look) => (look.height > 0f ? look.height : 1.6f) * ForEnemy(look);

    public static float HeroHeight => HeroModelHeight * Hero;

    /// <summary>Room between the top of an enemy's drawn body and the bottom of its health bar.</summary>
    public const float BarClearance = 0.3f;

    /// <summary>
    /// Height above the feet the middle of an enemy's health bar is drawn at: where the game hangs it
    /// (<paramref name="hungAt"/>), or higher when the drawn body would reach into it.
    /// </summary>
    public static float BarHeight(EnemyLook look, float hungAt, float barScale) =>
        MathF.Max(hungAt, DrawnHeight(look) + BarClearance + Effects.WorldFeedbackFactory.BarSize.Y * 0.5f * barScale);
}
