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
    private readonly List<UiDrawItem> _items = new(64);
    private int _screenItemCount;

    internal UiSystem(World world)
    {
        _world = world;
        EventSystem = new EventSystem(world, this);
    }

    public FramePhase Phase => FramePhase.Effects;

    public EventSystem EventSystem { get; }

    /// <summary>Canvases enabled in the world, in draw order as of the last layout.</summary>
    public int CanvasCount => _canvases.Count;

    public Canvas GetCanvas(int index) => _canvases[index];

    /// <summary>Every visible widget of every canvas as of the last layout, bottom first.</summary>
    public ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(_items);

    /// <summary>The widgets of screen-space canvases, bottom first.</summary>
    public ReadOnlySpan<UiDrawItem> ScreenDrawItems => CollectionsMarshal.AsSpan(_items)[.._screenItemCount];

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

    private static bool HasCanvasAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is not null)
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
            scale = Canvas.ComputeScaleFactor(screen, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            rect = new Rect(0f, 0f, screen.X / scale, screen.Y / scale);
        }
        canvas.ScaleFactor = scale;
        canvas.Rect = rect;
        if (go.ActiveInHierarchy)
            Visit(go, canvas, rect, scale, 1f, true, !worldSpace, true);
    }

    private void Visit(GameObject go, Canvas canvas, Rect parentRect, float scale, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        if (!go.ActiveSelf || go.Destroyed)
            return;
        var comps = go.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed)
                continue;
            if (c is RectTransform r)
                rt = r;
            else if (c is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        var rect = isRoot || rt is null ? parentRect : rt.ComputeRect(parentRect);
        if (rt is not null)
        {
            rt.Rect = rect;
            rt.ScreenRect = rect.Scaled(scale);
        }
        var drawRect = rect.Scaled(scale);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed)
                continue;
            if (c is Graphic graphic && graphic.Enabled)
            {
                var color = graphic.Color;
                color = color with { A = color.A * alpha };
                _items.Add(new UiDrawItem(graphic, canvas, drawRect, color, scale)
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
            Visit(children[i].GameObject, canvas, rect, scale, alpha, interactable, blocks, false);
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
