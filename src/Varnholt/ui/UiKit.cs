using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>The screen's look (colours, sizes) and the small builders the panel factories share.</summary>
internal static class UiKit
{
    public static readonly Color BarBack = new(0.06f, 0.08f, 0.12f, 0.86f);
    public static readonly Color CardBack = new(0.1f, 0.13f, 0.19f, 0.94f);
    public static readonly Color CardEdge = new(0.32f, 0.38f, 0.5f, 0.9f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.58f);
    public static readonly Color TrackBack = new(0.03f, 0.04f, 0.06f, 0.9f);
    public static readonly Color TextMain = new(0.96f, 0.97f, 1f);
    public static readonly Color TextSoft = new(0.7f, 0.75f, 0.84f);
    public static readonly Color Gold = UISprites.Gold;
    public static readonly Color Health = new(0.88f, 0.22f, 0.24f);
    public static readonly Color WaveFill = new(0.33f, 0.72f, 0.98f);
    public static readonly Color Buy = new(0.22f, 0.62f, 0.32f);
    public static readonly Color Start = new(0.96f, 0.55f, 0.14f);
    public static readonly Color Danger = new(0.92f, 0.3f, 0.3f);
    public static readonly Color KeyCap = new(1f, 1f, 1f, 0.16f);
    public static readonly Color Boost = new(0.45f, 0.85f, 1f);
    public static readonly Color BoostBack = new(0.05f, 0.2f, 0.32f, 0.9f);
    public static readonly Color Effect = new(1f, 0.86f, 0.5f);

    public static RectTransform Place(this Component c, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        c.GetRectTransform().Place(anchor, size, offset);

    public static RectTransform Place(this GameObject go, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        go.GetRectTransform().Place(anchor, size, offset);

    /// <summary>
    /// Spans the parent's width less <paramref name="left"/> and <paramref name="right"/>, <paramref name="height"/> high,
    /// its middle <paramref name="y"/> below the parent's: it grows and shrinks with the parent.
    /// </summary>
    public static RectTransform SpanX(RectTransform rt, float left, float right, float height, float y = 0f)
    {
        rt.AnchorMin = new Vector2(0f, 0.5f);
        rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(left, y);
        rt.SizeDelta = new Vector2(-(left + right), height);
        return rt;
    }

    public static RectTransform SpanX(Component c, float left, float right, float height, float y = 0f) =>
        SpanX(c.GetRectTransform(), left, right, height, y);

    /// <summary>The track a bar's fill (from <see cref="Bar"/>) lies in.</summary>
    public static RectTransform Track(Image fill) => fill.GameObject.Transform.Parent!.GameObject.GetRectTransform();

    /// <summary>An empty UI object at a fixed size and place; it takes no presses itself.</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = parent.CreateUiObject(name);
        go.Place(anchor, size, offset);
        return go;
    }

    /// <summary>A strip across the parent's full width at its top (<paramref name="top"/> true) or bottom.</summary>
    public static GameObject Strip(GameObject parent, string name, bool top, float height, float margin = 0f)
    {
        var go = parent.CreateUiObject(name);
        var rt = go.GetRectTransform();
        float y = top ? 0f : 1f;
        rt.AnchorMin = new Vector2(0f, y);
        rt.AnchorMax = new Vector2(1f, y);
        rt.Pivot = new Vector2(0.5f, y);
        rt.SizeDelta = new Vector2(0f, height);
        rt.AnchoredPosition = new Vector2(0f, top ? margin : -margin);
        return go;
    }

    /// <summary>A rounded background filling its parent; it takes presses, so taps on it are not taps on the field.</summary>
    public static Image Backdrop(GameObject parent, string name, Color color, string sprite = UISprites.Panel)
    {
        var image = parent.CreatePanel(name, color);
        image.Sprite = SpriteOf(parent, sprite);
        return image;
    }

    public static Text Label(GameObject parent, string name, string value, float size, TextAnchor alignment, Color color,
        FontStyle style = FontStyle.Normal)
    {
        var text = parent.CreateText(name, value, size, alignment, color);
        text.FontStyle = style;
        text.RaycastTarget = false;
        return text;
    }

    public static Image Icon(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var image = parent.CreateImage(name, SpriteOf(parent, sprite));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Place(anchor, size, offset);
        return image;
    }

    /// <summary>A horizontal bar: a dark track and a fill image that shows a fill amount (returned).</summary>
    public static Image Bar(GameObject parent, string name, Color fill, Vector2 anchor, Vector2 size, Vector2 offset = default,
        float amount = 1f)
    {
        var back = parent.CreateImage(name, SpriteOf(parent, UISprites.Bar), TrackBack);
        back.RaycastTarget = false;
        back.Place(anchor, size, offset);
        var image = back.GameObject.CreateImage("Fill", SpriteOf(parent, UISprites.Bar), fill);
        image.GetRectTransform().Stretch(2f);
        image.RaycastTarget = false;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>A button with a rounded background and no label; the caller adds what it shows.</summary>
    public static Button Button(GameObject parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var button = parent.CreateButton(name, null, color);
        ((Image)button.TargetGraphic!).Sprite = SpriteOf(parent, UISprites.Button);
        button.Place(anchor, size, offset);
        return button;
    }

    /// <summary>A button with a centred caption and, under it, the keys that press it.</summary>
    public static Button CaptionButton(GameObject parent, string name, string caption, string keys, Color color, Vector2 anchor,
        Vector2 size, Vector2 offset = default, float captionSize = 32f)
    {
        var button = Button(parent, name, color, anchor, size, offset);
        var go = button.GameObject;
        Label(go, "Caption", caption, captionSize, TextAnchor.MiddleCenter, TextMain, FontStyle.Bold)
            .Place(Anchors.Center, new Vector2(size.X - 20f, captionSize + 8f), new Vector2(0f, -8f));
        Label(go, "Keys", keys, 15f, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.75f))
            .Place(Anchors.Bottom, new Vector2(size.X - 20f, 18f), new Vector2(0f, -6f));
        return button;
    }

    /// <summary>A small key cap such as "1" in a corner of <paramref name="parent"/>.</summary>
    public static void KeyCapHint(GameObject parent, string key, Vector2 anchor, Vector2 offset)
    {
        var cap = parent.CreateImage("Key " + key, SpriteOf(parent, UISprites.Button), KeyCap);
        cap.RaycastTarget = false;
        cap.Place(anchor, new Vector2(30f, 30f), offset);
        Label(cap.GameObject, "Key", key, 18f, TextAnchor.MiddleCenter, TextMain, FontStyle.Bold);
    }

    /// <summary>Lets <paramref name="key"/> (and <paramref name="alternate"/>, and the gamepad's <paramref name="pad"/>) press <paramref name="button"/> while it is shown.</summary>
    public static KeyShortcut Shortcut(Button button, Key key, Key alternate = Key.None, GamepadButton pad = GamepadButton.None)
    {
        var shortcut = button.GameObject.AddComponent<KeyShortcut>();
        shortcut.button = button;
        shortcut.key = key;
        shortcut.alternateKey = alternate;
        shortcut.padButton = pad;
        return shortcut;
    }

    /// <summary>
    /// A modal card: a dimmed full screen that takes every press, and a framed card at its centre (returned), named
    /// <paramref name="element"/> in the layout report. <paramref name="frame"/> is what the layout places and scales.
    /// </summary>
    public static GameObject ModalCard(GameObject root, Vector2 size, Color edge, string element, out RectTransform frame)
    {
        root.CreatePanel("Dim", Dim);
        var image = root.CreateImage("Card Frame", SpriteOf(root, UISprites.Panel), edge);
        image.Place(Anchors.Center, size + new Vector2(6f, 6f));
        image.GameObject.NameElement(element);
        frame = image.GetRectTransform();
        var card = image.GameObject.CreateImage("Card", SpriteOf(root, UISprites.Panel), CardBack);
        card.GetRectTransform().Stretch(3f);
        return card.GameObject;
    }

    /// <summary>
    /// The size of <paramref name="canvas"/> in its own units and its pixels per unit, as the UI's last layout found them
    /// for this screen (however the window and the UI scale decide the canvas's scale); before a first layout, or when
    /// the screen has changed size since, its reference resolution fitted to the screen.
    /// </summary>
    public static (Vector2 Size, float PixelsPerUnit) CanvasUnits(Canvas? canvas, World world)
    {
        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        if (canvas is not null && canvas.Rect.Width > 0f && canvas.ScaleFactor > 0f
            && MathF.Abs(canvas.Rect.Width * canvas.ScaleFactor - screen.X) < 1f && MathF.Abs(canvas.Rect.Height * canvas.ScaleFactor - screen.Y) < 1f)
            return (canvas.Rect.Size, canvas.ScaleFactor);
        // A canvas that sets its own scale (the HUD's) is at that scale.
        if (canvas is not null && canvas.ScaleOverride > 0f)
            return (screen / canvas.ScaleOverride, canvas.ScaleOverride);
        var reference = canvas?.ReferenceResolution ?? UIHubFactory.ReferenceResolution;
        float k = Canvas.ComputeScaleFactor(screen, reference, canvas?.MatchWidthOrHeight ?? 0.5f);
        return (screen / k, k);
    }

    public static Sprite? SpriteOf(GameObject context, string path) =>
        context.Scene is { } scene ? UISprites.Get(scene.World.Resources, path) : null;
}
