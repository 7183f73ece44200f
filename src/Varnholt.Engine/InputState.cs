using System.Numerics;

namespace Varnholt.Engine;

/// <summary>Keys the game and its front end read.</summary>
public enum Key
{
    None = 0,
    Space,
    Enter,
    Escape,
    Tab,
    Backspace,
    Backquote,
    Up,
    Down,
    Left,
    Right,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1,
    F11,
    LeftAlt,
    RightAlt,
    LeftShift,
    LeftControl,
    Count,
}

/// <summary>The buttons of a standard gamepad, by their place (A is the lower face button).</summary>
public enum GamepadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
    Back,
    LeftStick,
    RightStick,
    Count,
}

/// <summary>
/// The input state of one frame: the primary pointer (went down this frame / is held / went up / position in screen
/// pixels, origin top-left), keys and the first gamepad's buttons. The window or a test or the autoplay player feeds the next frame's state; the
/// world takes a snapshot of it at the start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _nextHeld = new bool[(int)Key.Count];
    private readonly bool[] _nextDown = new bool[(int)Key.Count];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padUp = new bool[(int)GamepadButton.Count];
    private readonly bool[] _nextPadHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _nextPadDown = new bool[(int)GamepadButton.Count];
    private bool _pointerHeld, _pointerDown, _pointerUp;
    private bool _nextPointerHeld, _nextPointerDown;
    private Vector2 _pointer, _nextPointer;

    /// <summary>Pointer position in screen pixels, origin at the top-left corner.</summary>
    public Vector2 PointerPosition => _pointer;

    public bool PointerDown => _pointerDown;

    public bool PointerHeld => _pointerHeld;

    public bool PointerUp => _pointerUp;

    /// <summary>Mouse button 0 (or the first touch) went down in this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && _pointerDown;

    public bool GetMouseButton(int button) => button == 0 && _pointerHeld;

    public bool GetMouseButtonUp(int button) => button == 0 && _pointerUp;

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>The gamepad button went down in this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => _padDown[(int)button];

    public bool GetButton(GamepadButton button) => _padHeld[(int)button];

    public bool GetButtonUp(GamepadButton button) => _padUp[(int)button];

    /// <summary>Some gamepad button went down in this frame.</summary>
    public bool AnyButtonDown
    {
        get
        {
            for (int i = 1; i < _padDown.Length; i++)
            {
                if (_padDown[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>Text typed in this frame (for the in-game console).</summary>
    public string TypedText { get; private set; } = "";

    private string _nextTyped = "";

    /// <summary>
    /// The keys and gamepad buttons that went down this frame were taken (by a menu, a hint): nothing that looks at them
    /// later in the frame sees them go down. What is held stays held.
    /// </summary>
    public void ConsumePresses()
    {
        Array.Clear(_down);
        Array.Clear(_padDown);
    }

    // ---- feeding (window, tests, autoplay) ----

    public void SetPointerPosition(Vector2 position) => _nextPointer = position;

    /// <summary>The pointer is pressed (true) or released (false) from the next frame on; a press also counts as a down edge.</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        _nextPointer = position;
        if (pressed && !_nextPointerHeld)
            _nextPointerDown = true;
        _nextPointerHeld = pressed;
    }

    public void SetKey(Key key, bool pressed)
    {
        if (pressed && !_nextHeld[(int)key])
            _nextDown[(int)key] = true;
        _nextHeld[(int)key] = pressed;
    }

    /// <summary>The gamepad button is pressed (true) or released (false) from the next frame on; a press also counts as a down edge.</summary>
    public void SetButton(GamepadButton button, bool pressed)
    {
        if (pressed && !_nextPadHeld[(int)button])
            _nextPadDown[(int)button] = true;
        _nextPadHeld[(int)button] = pressed;
    }

    public void AddTypedText(string text) => _nextTyped += text;

    /// <summary>Snapshot of what was fed since the last frame.</summary>
    internal void BeginFrame()
    {
        bool wasHeld = _pointerHeld;
        _pointer = _nextPointer;
        _pointerDown = _nextPointerDown;
        _pointerHeld = _nextPointerHeld || _nextPointerDown;
        _pointerUp = wasHeld && !_nextPointerHeld;
        _nextPointerDown = false;
        for (int i = 0; i < _held.Length; i++)
        {
            bool was = _held[i];
            _down[i] = _nextDown[i];
            _held[i] = _nextHeld[i] || _nextDown[i];
            _up[i] = was && !_nextHeld[i];
            _nextDown[i] = false;
        }
        for (int i = 0; i < _padHeld.Length; i++)
        {
            bool was = _padHeld[i];
            _padDown[i] = _nextPadDown[i];
            _padHeld[i] = _nextPadHeld[i] || _nextPadDown[i];
            _padUp[i] = was && !_nextPadHeld[i];
            _nextPadDown[i] = false;
        }
        TypedText = _nextTyped;
        _nextTyped = "";
    }
}
