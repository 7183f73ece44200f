using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>
/// The world's pointer handling for the UI. Queries lay the UI out afresh, so they see widgets shown or hidden earlier
/// in the same frame. Each frame it also works the buttons: the pointer going down on the topmost widget presses the
/// button or slider that widget belongs to (when interactable), and going up over the same one clicks it. The topmost
/// widget takes the press even when it is no button, so nothing underneath is pressed through it.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private Selectable? _pressed;
    private Selectable? _hovered;

    internal EventSystem(World world, UiSystem ui)
    {
        World = world;
        _ui = ui;
    }

    /// <summary>The world whose UI this event system handles.</summary>
    public World World { get; }

    /// <summary>The event system of <paramref name="world"/>.</summary>
    public static EventSystem GetCurrent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.EventSystem;
    }

    /// <summary>The button or slider held down by the pointer, if any.</summary>
    public Selectable? Pressed => EngineObject.IsAlive(_pressed) ? _pressed : null;

    /// <summary>The button or slider under the pointer as of the last frame, if any.</summary>
    public Selectable? Hovered => EngineObject.IsAlive(_hovered) ? _hovered : null;

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every visible widget that takes pointer queries and
    /// contains <see cref="PointerEventData.Position"/>, topmost first.
    /// </summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _ui.Refresh();
        _ui.Raycast(data.Position, results);
    }

    /// <summary>Whether any widget that takes pointer queries is at <paramref name="position"/> (screen pixels).</summary>
    public bool IsPointerOverUI(Vector2 position)
    {
        _ui.Refresh();
        return _ui.RaycastTopmost(position) is not null;
    }

    /// <summary>Whether any widget that takes pointer queries is under the pointer of this frame.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(World.Input.PointerPosition);

    /// <summary>The button or slider the topmost widget at <paramref name="position"/> belongs to, if any.</summary>
    public Selectable? SelectableAt(Vector2 position)
    {
        _ui.Refresh();
        return OwnerOf(_ui.RaycastTopmost(position));
    }

    /// <summary>One frame of pointer handling over the current layout; true when a widget was told something.</summary>
    internal bool Process(InputState input)
    {
        var pos = input.PointerPosition;
        var hit = OwnerOf(_ui.RaycastTopmost(pos));
        bool acted = false;

        if (!ReferenceEquals(hit, _hovered))
        {
            if (_hovered is not null)
                _hovered.IsHovered = false;
            _hovered = hit;
            if (hit is not null)
                hit.IsHovered = true;
        }

        if (input.PointerUp && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            if (ReferenceEquals(hit, pressed) && !pressed.Destroyed && pressed.IsInteractable)
            {
                World.Run(pressed, static b => ((Selectable)b).PointerClick());
                acted = true;
            }
        }

        if (input.PointerDown)
        {
            if (_pressed is not null)
                _pressed.IsPressed = false;
            _pressed = null;
            if (hit is not null && hit.IsInteractable)
            {
                _pressed = hit;
                hit.IsPressed = true;
                World.Run(hit, static b => ((Selectable)b).PointerDown(b.World.Input.PointerPosition));
                acted = true;
            }
        }
        else if (input.PointerHeld && _pressed is not null)
        {
            if (_pressed.Destroyed || !_pressed.IsInteractable)
            {
                _pressed.IsPressed = false;
                _pressed = null;
            }
            else
            {
                World.Run(_pressed, static b => ((Selectable)b).PointerDrag(b.World.Input.PointerPosition));
                acted = true;
            }
        }
        else if (!input.PointerHeld && _pressed is not null)
        {
            // Released without an up edge this frame (the pressed widget went away meanwhile).
            _pressed.IsPressed = false;
            _pressed = null;
        }
        return acted;
    }

    private static Selectable? OwnerOf(Graphic? graphic)
    {
        if (graphic is null)
            return null;
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var s = go.GetComponent<Selectable>();
            if (s is not null && s.Enabled)
                return s;
            if (go.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }
}
