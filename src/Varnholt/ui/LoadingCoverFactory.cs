using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>Builds the loading covers: an opaque screen with the game's name and a progress bar.</summary>
public static class LoadingCoverFactory
{
    /// <summary>Above every other canvas.</summary>
    public const int CoverSortOrder = 1000;

    /// <summary>The cover's opaque backdrop; a window shows it alone as its first frame, before the cover itself is ready.</summary>
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f);

    /// <summary>
    /// The lobby's loading cover: its own canvas with the <see cref="UIAsync"/> holder whose bar the scene loader fills.
    /// The holder does not keep itself across scene loads; put it under the scene loader's object
    /// (<paramref name="parent"/>), which does. Shown from the start, so the lobby never shows an empty frame.
    /// </summary>
    public static UIAsync Create(Scene scene, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject("Loading Cover", parent);
        var canvas = go.AddCanvas(CoverSortOrder);
        canvas.ReferenceResolution = UIHubFactory.ReferenceResolution;
        var holder = go.AddComponent<UIAsync>();
        holder.titlePanel = BuildCover(go, "Title Panel");
        return holder;
    }

    /// <summary>A full-screen cover under <paramref name="parent"/>, shown; it takes every press while up.</summary>
    internal static TitlePanel BuildCover(GameObject parent, string name)
    {
        var root = parent.CreateUiObject(name);
        root.CreatePanel("Background", Backdrop);
        UiKit.Icon(root, "Emblem", UISprites.ShieldIcon, Anchors.Center, new Vector2(96f, 96f), new Vector2(0f, -120f));
        // Across the screen rather than a fixed width, and smaller where a large UI scale would not fit it.
        var title = UiKit.Label(root, "Title", "VARNHOLT ARENA", 64f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold);
        title.ShrinkToFit = true;
        UiKit.SpanX(title, 40f, 40f, 80f, -20f);
        var subtitle = UiKit.Label(root, "Subtitle", "Loading...", 24f, TextAnchor.MiddleCenter, UiKit.TextSoft);
        subtitle.ShrinkToFit = true;
        UiKit.SpanX(subtitle, 40f, 40f, 32f, 46f);
        var slider = root.CreateSlider("Progress", new Color(0.17f, 0.2f, 0.28f), UiKit.Gold, 0f);
        slider.Place(Anchors.Center, new Vector2(420f, 14f), new Vector2(0f, 92f));
        return new TitlePanel(root, slider);
    }
}
