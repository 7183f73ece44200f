using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Effects;
using Varnholt.Engine.UI;

namespace Varnholt.Effects;

/// <summary>Templates of the health bar and the damage number, and the game scene's object that hands them out.</summary>
public static class WorldFeedbackFactory
{
    /// <summary>Size of a health bar in world units (a flat world-space canvas).</summary>
    public static readonly Vector2 BarSize = new(1.3f, 0.17f);

    public static void RegisterTemplates(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(EnemyCanvasPooler.TEMPLATE_PATH, _ => CreateEnemyCanvasTemplate().GameObject);
        store.Register(DamageNumbersHandler.TEMPLATE_PATH, CreateDamageNumberStyle());
        store.Register(BountyPopHandler.TEMPLATE_PATH, CreateBountyPopStyle());
    }

    /// <summary>The scene's health-bar pool and damage-number spawner, on one object at the origin (idle bars hang under it).</summary>
    public static EnemyCanvasPooler Create(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject("World Feedback");
        go.AddComponent<DamageNumbersHandler>();
        go.AddComponent<BountyPopHandler>();
        return go.AddComponent<EnemyCanvasPooler>();
    }

    /// <summary>A thin bar: dark back, red fill, no text; a world-space canvas so it hangs in the arena.</summary>
    public static EnemyCanvas CreateEnemyCanvasTemplate()
    {
        var go = GameObject.CreateTemplate("Enemy Canvas");
        go.AddCanvas(0, CanvasRenderMode.WorldSpace, BarSize);
        var slider = go.CreateSlider("Health Slider", new Color(0.08f, 0.08f, 0.1f, 0.85f), new Color(0.9f, 0.22f, 0.2f), 1f);
        slider.GetRectTransform().Stretch();
        // A hair of the back shows around the fill, so a nearly empty bar still reads as a bar.
        slider.FillImage!.GetRectTransform().Stretch(0.02f);
        var canvas = go.AddComponent<EnemyCanvas>();
        canvas.healthSlider = slider;
        return canvas;
    }

    /// <summary>Gold gained by a kill: a coin-gold "+6" that rises slowly and lingers a little longer than a hit's number.</summary>
    public static FloatingNumberStyle CreateBountyPopStyle() => new()
    {
        Color = new Color(1f, 0.8f, 0.2f),
        Prefix = "+",
        Size = 0.5f,
        RiseSpeed = 1.1f,
        HorizontalSpread = 0f,
        Lifetime = 1.1f,
        FadeStart = 0.6f,
        ScalePunch = 1.4f,
        PunchDuration = 0.2f,
    };

    /// <summary>A hit: white, so that it never reads as the gold pop beside it.</summary>
    public static FloatingNumberStyle CreateDamageNumberStyle() => new()
    {
        Color = new Color(1f, 0.98f, 0.94f),
        Size = 0.45f,
        RiseSpeed = 1.6f,
        HorizontalSpread = 0.5f,
        Lifetime = 0.9f,
        FadeStart = 0.5f,
        ScalePunch = 1.6f,
        PunchDuration = 0.15f,
    };
}
