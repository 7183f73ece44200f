using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>
/// Short forms for building UI in code. Every created object gets a <see cref="RectTransform"/>; place it afterwards
/// with <see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/> or <see cref="RectTransform.Anchor"/>.
/// Works on scene objects and on templates alike.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas at the root of the active scene (or the scene being built).</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject(name).AddCanvas(sortOrder);
    }

    /// <summary>A screen-space canvas at the root of <paramref name="scene"/>.</summary>
    public static Canvas CreateCanvas(this Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.CreateObject(name).AddCanvas(sortOrder);
    }

    /// <summary>Makes <paramref name="go"/> a canvas root; a world-space canvas is <paramref name="worldSize"/> local units big.</summary>
    public static Canvas AddCanvas(this GameObject go, int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpace,
        Vector2? worldSize = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        var rect = go.GetRectTransform();
        if (worldSize is { } size)
            rect.SizeDelta = size;
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.RenderMode = mode;
        return canvas;
    }

    /// <summary>The object's placement, added when missing.</summary>
    public static RectTransform GetRectTransform(this GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    /// <summary>The placement of the component's object, added when missing.</summary>
    public static RectTransform GetRectTransform(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GameObject.GetRectTransform();
    }

    /// <summary>Names <paramref name="go"/> as an element of the screen's layout (see <see cref="LayoutElement"/>); returns it.</summary>
    public static GameObject NameElement(this GameObject go, string elementName)
    {
        ArgumentNullException.ThrowIfNull(go);
        var element = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        element.ElementName = elementName;
        return go;
    }

    /// <summary>An empty UI object filling its parent (a container, a panel's root).</summary>
    public static GameObject CreateUiObject(this GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An empty UI object filling the component's object (a container, a panel's root).</summary>
    public static GameObject CreateUiObject(this Component parent, string name) => parent.GameObject.CreateUiObject(name);

    /// <summary>A coloured rectangle filling its parent.</summary>
    public static Image CreatePanel(this GameObject parent, string name, Color color)
    {
        var image = parent.CreateUiObject(name).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>An image, 100 × 100 at the parent's centre.</summary>
    public static Image CreateImage(this GameObject parent, string name, Sprite? sprite = null, Color? color = null)
    {
        var go = parent.CreateUiObject(name);
        go.GetRectTransform().Place(Anchors.Center, new Vector2(100f, 100f));
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text CreateText(this GameObject parent, string name, string value, float fontSize = 24f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = parent.CreateUiObject(name).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>
    /// A button, 160 × 50 at the parent's centre: a background image (its target graphic) and, with a label, a child
    /// text "Label" that lets presses through to the button.
    /// </summary>
    public static Button CreateButton(this GameObject parent, string name, string? label = null, Color? color = null,
        float fontSize = 24f, Color? labelColor = null)
    {
        var go = parent.CreateUiObject(name);
        go.GetRectTransform().Place(Anchors.Center, new Vector2(160f, 50f));
        var image = go.AddComponent<Image>();
        image.Color = color ?? Color.White;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label is not null)
        {
            var text = go.CreateText("Label", label, fontSize, TextAnchor.MiddleCenter, labelColor ?? Color.Black);
            text.RaycastTarget = false;
        }
        return button;
    }

    /// <summary>
    /// A display bar, 200 × 20 at the parent's centre: a background image and a child "Fill" image with a horizontal
    /// fill that follows the value. Not interactable (the player cannot drag it) unless set so.
    /// </summary>
    public static Slider CreateSlider(this GameObject parent, string name, Color? background = null, Color? fill = null,
        float value = 0f)
    {
        var go = parent.CreateUiObject(name);
        go.GetRectTransform().Place(Anchors.Center, new Vector2(200f, 20f));
        var back = go.CreateUiObject("Background").AddComponent<Image>();
        back.Color = background ?? new Color(0.15f, 0.15f, 0.15f, 0.8f);
        var fillImage = go.CreateUiObject("Fill").AddComponent<Image>();
        fillImage.Color = fill ?? Color.Green;
        fillImage.FillMethod = FillMethod.Horizontal;
        var slider = go.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillImage = fillImage;
        slider.SetValueWithoutNotify(value);
        fillImage.FillAmount = slider.NormalizedValue;
        return slider;
    }

    /// <summary>A toggle, 40 × 40 at the parent's centre: a box image and a child check mark image shown while on.</summary>
    public static Toggle CreateToggle(this GameObject parent, string name, bool isOn = false, Color? box = null, Color? check = null)
    {
        var go = parent.CreateUiObject(name);
        go.GetRectTransform().Place(Anchors.Center, new Vector2(40f, 40f));
        var image = go.AddComponent<Image>();
        image.Color = box ?? Color.White;
        var mark = go.CreateUiObject("Checkmark");
        mark.GetRectTransform().Stretch(6f);
        var markImage = mark.AddComponent<Image>();
        markImage.Color = check ?? Color.Black;
        markImage.RaycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Checkmark = markImage;
        return toggle;
    }
}
