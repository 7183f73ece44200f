using System.Numerics;
using System.Runtime.InteropServices;

namespace Varnholt.Engine.UI;

/// <summary>
/// The world's UI pass, run after the late per-frame steps: lays out every active canvas, builds the draw list
/// (screen canvases by sort order, then world canvases) and lets the <see cref="EventSystem"/> handle the pointer.
/// Nothing here allocates once the lists have grown to the UI's size.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    // Room for a busy fight's screen (the HUD with a hundred health bars and damage numbers up, four graphics or so each),
    // so that a new peak of them in the middle of a wave does not grow the list.
    private readonly List<UiDrawItem> _items = new(512);
    private readonly List<LayoutElementInfo> _elements = new(128);
    private int _screenItemCount;

    internal UiSystem(World world)
    {
        _world = world;
        EventSystem = new EventSystem(world, this);
    }

    /// <summary>The effects phase: after LateUpdate, so the layout sees what the frame's steps changed.</summary>
    public FramePhase Phase => FramePhase.Effects;

    /// <summary>The pointer queries and button handling, worked after each layout.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>Canvases enabled in the world, in draw order as of the last layout.</summary>
    public int CanvasCount => _canvases.Count;

    /// <summary>
    /// The canvas at <paramref name="index"/>, in draw order as of the last layout, 0 to <see cref="CanvasCount"/> - 1.
    /// </summary>
    public Canvas GetCanvas(int index) => _canvases[index];

    /// <summary>Every visible widget of every canvas as of the last layout, bottom first.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(_items);

    /// <summary>The widgets of screen-space canvases, bottom first.</summary>
    public ReadOnlySpan<UiDrawItem> ScreenDrawItems => CollectionsMarshal.AsSpan(_items)[.._screenItemCount];

    /// <summary>
    /// The named elements (<see cref="LayoutElement"/>) shown by screen canvases as of the last layout, in drawing
    /// order; each names its parent by index into this list, or −1. Elements faded out wholly are left out.
    /// </summary>
    public ReadOnlySpan<LayoutElementInfo> LayoutElements => CollectionsMarshal.AsSpan(_elements);

    /// <summary>The widgets of world-space canvases, each with its <see cref="UiDrawItem.Canvas"/> to place it.</summary>
    public ReadOnlySpan<UiDrawItem> WorldDrawItems => CollectionsMarshal.AsSpan(_items)[_screenItemCount..];

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    void IFrameSystem.Step(World world)
    {
        Refresh();
        if (EventSystem.Process(world.Input))
            Refresh(); // a click may have shown or hidden widgets: draw what the player will see now
        ApplyTints();
    }

    /// <summary>Lays out every canvas now and rebuilds the draw list (the frame pass does this itself).</summary>
    public void Refresh()
    {
        SortCanvases();
        _items.Clear();
        _elements.Clear();
        var screen = new Vector2(_world.Screen.Width, _world.Screen.Height);
        bool worldStarted = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.Destroyed || !canvas.Enabled || HasCanvasAbove(canvas.GameObject))
                continue;
            bool worldSpace = canvas.RenderMode == CanvasRenderMode.WorldSpace;
            if (worldSpace && !worldStarted)
            {
                _screenItemCount = _items.Count;
                worldStarted = true;
            }
            LayoutCanvas(canvas, screen, worldSpace);
        }
        if (!worldStarted)
            _screenItemCount = _items.Count;
        ApplyTints();
    }

    // Screen canvases first by sort order, then world canvases; ties keep the order they were enabled in.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Key(_canvases[j]) > Key(c))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static long Key(Canvas c) => (c.RenderMode == CanvasRenderMode.WorldSpace ? 1L << 33 : 0L) + c.SortOrder;

    // Each ancestor's count of canvases, not its components: a health bar over each of thousands of enemies would
    // otherwise read every component of its enemy each frame.
    private static bool HasCanvasAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.CanvasesHere > 0)
                return true;
        }
        return false;
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen, bool worldSpace)
    {
        var go = canvas.GameObject;
        float scale;
        Rect rect;
        if (worldSpace)
        {
            scale = 1f;
            var rt = go.GetComponent<RectTransform>();
            var size = rt?.SizeDelta ?? new Vector2(100f, 100f);
            var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
        else
        {
            scale = canvas.ScaleOverride > 0f
                ? canvas.ScaleOverride
                : Canvas.ComputeScaleFactor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight) * _world.Screen.UiScale;
            rect = new Rect(0f, 0f, screen.X / scale, screen.Y / scale);
        }
        canvas.ScaleFactor = scale;
        canvas.Rect = rect;
        if (go.ActiveInHierarchy)
            Visit(go, canvas, rect, scale, Vector2.Zero, 1f, 1f, true, !worldSpace, true, -1);
    }

    // A subtree scaled by its transform is laid out in its own units and mapped into the canvas: canvas point = offset +
    // local point × factor (the identity above any scaled object).
    private void Visit(GameObject go, Canvas canvas, Rect parentRect, float scale, Vector2 offset, float factor, float alpha,
        bool interactable, bool blocks, bool isRoot, int element)
    {
        if (!go.ActiveSelf || go.Destroyed)
            return;
        var comps = go.Components;
        RectTransform? rt = null;
        LayoutElement? named = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed)
                continue;
            if (c is RectTransform r)
                rt = r;
            else if (c is LayoutElement e)
                named = e;
            else if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        var rect = isRoot || rt is null ? parentRect : rt.ComputeRect(parentRect);
        if (!isRoot && rt is not null && UniformScale(go) is float k && k != 1f)
        {
            // Scaled about the pivot, with everything under it.
            var pivot = new Vector2(rect.X + rect.Width * rt.Pivot.X, rect.Y + rect.Height * rt.Pivot.Y);
            offset += pivot * ((1f - k) * factor);
            factor *= k;
        }
        var canvasRect = new Rect(offset.X + rect.X * factor, offset.Y + rect.Y * factor, rect.Width * factor, rect.Height * factor);
        var drawRect = canvasRect.Scaled(scale);
        if (rt is not null)
        {
            rt.Rect = canvasRect;
            rt.ScreenRect = drawRect;
        }
        float drawScale = scale * factor;
        if (named is not null && alpha > 0f && canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            _elements.Add(new LayoutElementInfo(named, drawRect, element, canvas));
            element = _elements.Count - 1;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed)
                continue;
            if (c is Graphic graphic && graphic.Enabled)
            {
                var color = graphic.Color;
                color = color with { A = color.A * alpha };
                _items.Add(new UiDrawItem(graphic, canvas, drawRect, color, drawScale)
                {
                    BaseColor = color,
                    Raycast = blocks && graphic.RaycastTarget,
                });
            }
            else if (c is Selectable s)
            {
                s.GroupAllowsInteraction = interactable;
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, canvas, rect, scale, offset, factor, alpha, interactable, blocks, false, element);
    }

    /// <summary>A screen widget's scale: its transform's x scale, used for both axes; none when it is not a usable number.</summary>
    private static float? UniformScale(GameObject go)
    {
        float k = go.Transform.LocalScale.X;
        return float.IsFinite(k) && k > 1e-4f ? k : null;
    }

    private void ApplyTints()
    {
        var items = CollectionsMarshal.AsSpan(_items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            var tinter = item.Graphic.TintedBy;
            var color = tinter is null || tinter.Destroyed ? item.BaseColor : item.BaseColor * tinter.CurrentTint;
            if (color != item.Color)
                item = item with { Color = color };
        }
    }

    // ---- pointer queries over the last layout ----

    /// <summary>Adds the hits at <paramref name="position"/> to <paramref name="results"/>, topmost first.</summary>
    internal void Raycast(Vector2 position, List<RaycastResult> results)
    {
        var items = CollectionsMarshal.AsSpan(_items)[.._screenItemCount];
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Raycast && item.Rect.Contains(position))
                results.Add(new RaycastResult(item.Graphic.GameObject, item.Graphic, i, item.Canvas.SortOrder));
        }
    }

    /// <summary>The topmost widget at <paramref name="position"/> that takes pointer queries, or none.</summary>
    internal Graphic? RaycastTopmost(Vector2 position)
    {
        var items = CollectionsMarshal.AsSpan(_items)[.._screenItemCount];
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Raycast && item.Rect.Contains(position))
                return item.Graphic;
        }
        return null;
    }
}
