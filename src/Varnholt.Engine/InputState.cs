using System.Numerics;

namespace Varnholt.Engine;

/// <summary>Keys the game and its front end read.</summary>
public enum Key
{
    /// <summary>No key; never pressed.</summary>
    None = 0,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Enter; the window maps the keypad's Enter here too.</summary>
    Enter,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Backspace.</summary>
    Backspace,
    /// <summary>The backquote key left of 1 on a US layout; it opens the developer console.</summary>
    Backquote,
    /// <summary>Arrow up.</summary>
    Up,
    /// <summary>Arrow down.</summary>
    Down,
    /// <summary>Arrow left.</summary>
    Left,
    /// <summary>Arrow right.</summary>
    Right,
    /// <summary>The digit key 0; the window maps the keypad's 0 here too.</summary>
    D0,
    /// <summary>The digit key 1; the window maps the keypad's 1 here too.</summary>
    D1,
    /// <summary>The digit key 2; the window maps the keypad's 2 here too.</summary>
    D2,
    /// <summary>The digit key 3; the window maps the keypad's 3 here too.</summary>
    D3,
    /// <summary>The digit key 4; the window maps the keypad's 4 here too.</summary>
    D4,
    /// <summary>The digit key 5; the window maps the keypad's 5 here too.</summary>
    D5,
    /// <summary>The digit key 6; the window maps the keypad's 6 here too.</summary>
    D6,
    /// <summary>The digit key 7; the window maps the keypad's 7 here too.</summary>
    D7,
    /// <summary>The digit key 8; the window maps the keypad's 8 here too.</summary>
    D8,
    /// <summary>The digit key 9; the window maps the keypad's 9 here too.</summary>
    D9,
    /// <summary>The letter key A, by its place on a US layout.</summary>
    A,
    /// <summary>The letter key B, by its place on a US layout.</summary>
    B,
    /// <summary>The letter key C, by its place on a US layout.</summary>
    C,
    /// <summary>The letter key D, by its place on a US layout.</summary>
    D,
    /// <summary>The letter key E, by its place on a US layout.</summary>
    E,
    /// <summary>The letter key F, by its place on a US layout.</summary>
    F,
    /// <summary>The letter key G, by its place on a US layout.</summary>
    G,
    /// <summary>The letter key H, by its place on a US layout.</summary>
    H,
    /// <summary>The letter key I, by its place on a US layout.</summary>
    I,
    /// <summary>The letter key J, by its place on a US layout.</summary>
    J,
    /// <summary>The letter key K, by its place on a US layout.</summary>
    K,
    /// <summary>The letter key L, by its place on a US layout.</summary>
    L,
    /// <summary>The letter key M, by its place on a US layout.</summary>
    M,
    /// <summary>The letter key N, by its place on a US layout.</summary>
    N,
    /// <summary>The letter key O, by its place on a US layout.</summary>
    O,
    /// <summary>The letter key P, by its place on a US layout.</summary>
    P,
    /// <summary>The letter key Q, by its place on a US layout.</summary>
    Q,
    /// <summary>The letter key R, by its place on a US layout.</summary>
    R,
    /// <summary>The letter key S, by its place on a US layout.</summary>
    S,
    /// <summary>The letter key T, by its place on a US layout.</summary>
    T,
    /// <summary>The letter key U, by its place on a US layout.</summary>
    U,
    /// <summary>The letter key V, by its place on a US layout.</summary>
    V,
    /// <summary>The letter key W, by its place on a US layout.</summary>
    W,
    /// <summary>The letter key X, by its place on a US layout.</summary>
    X,
    /// <summary>The letter key Y, by its place on a US layout.</summary>
    Y,
    /// <summary>The letter key Z, by its place on a US layout.</summary>
    Z,
    /// <summary>F1.</summary>
    F1,
    /// <summary>F11.</summary>
    F11,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt key.</summary>
    RightAlt,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The left Control key.</summary>
    LeftControl,
    /// <summary>How many keys there are; not a key.</summary>
    Count,
}

/// <summary>The buttons of a standard gamepad, by their place (A is the lower face button).</summary>
public enum GamepadButton
{
    /// <summary>No button; never pressed.</summary>
    None = 0,
    /// <summary>The lower face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The upper face button.</summary>
    Y,
    /// <summary>D-pad up; the window maps a leaning left stick here too.</summary>
    DPadUp,
    /// <summary>D-pad down; the window maps a leaning left stick here too.</summary>
    DPadDown,
    /// <summary>D-pad left; the window maps a leaning left stick here too.</summary>
    DPadLeft,
    /// <summary>D-pad right; the window maps a leaning left stick here too.</summary>
    DPadRight,
    /// <summary>The left shoulder button (LB).</summary>
    LeftShoulder,
    /// <summary>The right shoulder button (RB).</summary>
    RightShoulder,
    /// <summary>The left trigger (LT), as a button.</summary>
    LeftTrigger,
    /// <summary>The right trigger (RT), as a button.</summary>
    RightTrigger,
    /// <summary>The right middle button (Start).</summary>
    Start,
    /// <summary>The left middle button (Back, Select).</summary>
    Back,
    /// <summary>Pressing the left stick in.</summary>
    LeftStick,
    /// <summary>Pressing the right stick in.</summary>
    RightStick,
    /// <summary>How many buttons there are; not a button.</summary>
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

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown => _pointerDown;

    /// <summary>The primary pointer is down in this frame (also in the frame it went down).</summary>
    public bool PointerHeld => _pointerHeld;

    /// <summary>The primary pointer was let go since the last frame.</summary>
    public bool PointerUp => _pointerUp;

    /// <summary>Mouse button 0 (or the first touch) went down in this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && _pointerDown;

    /// <summary>Mouse button 0 (or the first touch) is down in this frame; other buttons always read false.</summary>
    public bool GetMouseButton(int button) => button == 0 && _pointerHeld;

    /// <summary>Mouse button 0 (or the first touch) was let go since the last frame.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && _pointerUp;

    /// <summary>
    /// The key went down in this frame and nothing has consumed the press (<see cref="ConsumePresses"/>).
    /// </summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>The key is down in this frame (also in the frame it went down).</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>The key was let go since the last frame.</summary>
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>The gamepad button went down in this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => _padDown[(int)button];

    /// <summary>The gamepad button is down in this frame (also in the frame it went down).</summary>
    public bool GetButton(GamepadButton button) => _padHeld[(int)button];

    /// <summary>The gamepad button was let go since the last frame.</summary>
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

    /// <summary>Moves the pointer from the next frame on, pressed or not.</summary>
    public void SetPointerPosition(Vector2 position) => _nextPointer = position;

    /// <summary>The pointer is pressed (true) or released (false) from the next frame on; a press also counts as a down edge.</summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        _nextPointer = position;
        if (pressed && !_nextPointerHeld)
            _nextPointerDown = true;
        _nextPointerHeld = pressed;
    }

    /// <summary>
    /// The key is pressed (true) or released (false) from the next frame on; a press also counts as a down edge, even
    /// when released again before the frame.
    /// </summary>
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

    /// <summary>Adds typed characters to the next frame's <see cref="TypedText"/>.</summary>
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
