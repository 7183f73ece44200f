using System.Numerics;
using Raylib_cs;
using Varnholt.Engine;
using Pad = Varnholt.Engine.GamepadButton;
using RaylibPad = Raylib_cs.GamepadButton;

namespace Varnholt.Desktop;

/// <summary>
/// Feeds the window's mouse (or first touch), keyboard and first gamepad into the engine's input state for the next
/// frame. The game reads its keys and buttons from there (Space/Enter or A on the open panel's button, 1–4 or the
/// shoulders and triggers on the upgrades, B or X for the boost, Esc/P or Start for the pause menu). The gamepad's left
/// stick works as its D-pad. A console that has the keyboard, or an ad that has the pointer, keeps them from the game.
/// </summary>
internal sealed class InputFeed
{
    private static readonly (KeyboardKey Raylib, Key Key)[] s_keys =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Grave, Key.Backquote),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
        (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7), (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3), (KeyboardKey.Kp4, Key.D4),
        (KeyboardKey.A, Key.A), (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.D, Key.D), (KeyboardKey.E, Key.E), (KeyboardKey.F, Key.F),
        (KeyboardKey.G, Key.G), (KeyboardKey.H, Key.H), (KeyboardKey.I, Key.I), (KeyboardKey.J, Key.J), (KeyboardKey.K, Key.K), (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.O, Key.O), (KeyboardKey.P, Key.P), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R),
        (KeyboardKey.S, Key.S), (KeyboardKey.T, Key.T), (KeyboardKey.U, Key.U), (KeyboardKey.V, Key.V), (KeyboardKey.W, Key.W), (KeyboardKey.X, Key.X),
        (KeyboardKey.Y, Key.Y), (KeyboardKey.Z, Key.Z), (KeyboardKey.F1, Key.F1), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.LeftControl, Key.LeftControl),
    ];

    private static readonly (RaylibPad Raylib, Pad Pad)[] s_pad =
    [
        (RaylibPad.RightFaceDown, Pad.A), (RaylibPad.RightFaceRight, Pad.B), (RaylibPad.RightFaceLeft, Pad.X), (RaylibPad.RightFaceUp, Pad.Y),
        (RaylibPad.LeftFaceUp, Pad.DPadUp), (RaylibPad.LeftFaceDown, Pad.DPadDown), (RaylibPad.LeftFaceLeft, Pad.DPadLeft),
        (RaylibPad.LeftFaceRight, Pad.DPadRight), (RaylibPad.LeftTrigger1, Pad.LeftShoulder), (RaylibPad.RightTrigger1, Pad.RightShoulder),
        (RaylibPad.LeftTrigger2, Pad.LeftTrigger), (RaylibPad.RightTrigger2, Pad.RightTrigger), (RaylibPad.MiddleRight, Pad.Start),
        (RaylibPad.MiddleLeft, Pad.Back), (RaylibPad.LeftThumb, Pad.LeftStick), (RaylibPad.RightThumb, Pad.RightStick),
    ];

    /// <summary>How far the left stick must lean to count as a D-pad direction.</summary>
    private const float StickThreshold = 0.55f;

    // A tap shorter than one frame is already gone from the key state when the frame looks, but it stays in Raylib's
    // queue of presses until the next poll; the queue is drained once a frame so such taps still count.
    private static readonly bool[] s_tapped = new bool[512];

    // Far off every widget: a pointer the game must not see.
    private static readonly Vector2 Nowhere = new(-100000f, -100000f);

    /// <summary>The pointer this frame in drawable pixels (what the UI is laid out in), whoever gets it.</summary>
    public Vector2 Pointer { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Collects this frame's key presses; call once per frame, before anything asks <see cref="Pressed"/>.</summary>
    public static void PollTaps()
    {
        Array.Clear(s_tapped);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((uint)key < (uint)s_tapped.Length)
                s_tapped[key] = true;
        }
    }

    /// <summary>True in the frame the key went down, however briefly it was held.</summary>
    public static bool Pressed(KeyboardKey key) =>
        Raylib.IsKeyPressed(key) || ((uint)key < (uint)s_tapped.Length && s_tapped[(int)key]);

    /// <summary>Reads the window's devices; call once per frame before the world steps.</summary>
    public void Read()
    {
        Vector2 pos;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            pos = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        }
        // Raylib reports the pointer in window coordinates; on HiDPI screens the drawable is larger by the scale.
        Pointer = pos * Raylib.GetWindowScaleDPI();
        PointerHeld = held;
    }

    /// <summary>F11 or Alt+Enter.</summary>
    public static bool FullscreenPressed() =>
        Pressed(KeyboardKey.F11)
        || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Pressed(KeyboardKey.Enter));

    /// <summary>Hands what was read to the engine, minus what the console or an overlay took.</summary>
    public void Feed(InputState input, bool keyboardTaken, bool pointerTaken)
    {
        if (pointerTaken)
            input.SetPointer(false, Nowhere);
        else
            input.SetPointer(PointerHeld, Pointer);
        bool altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FeedKeys(input, s_isDown, keyboardTaken, altHeld);
        FeedGamepad(input);
    }

    private static readonly Func<KeyboardKey, bool> s_isDown = key => Raylib.IsKeyDown(key) || Pressed(key);

    private static readonly bool[] s_merged = new bool[(int)Key.Count];

    /// <summary>
    /// Hands the engine one state per game key. Several window keys make one game key (Enter and the keypad's Enter,
    /// 1 and the keypad's 1): they are merged first, since feeding each in turn would report a held key as released and
    /// pressed again every frame.
    /// </summary>
    internal static void FeedKeys(InputState input, Func<KeyboardKey, bool> isDown, bool keyboardTaken, bool altHeld)
    {
        Array.Clear(s_merged);
        if (!keyboardTaken)
        {
            foreach (var (raylib, key) in s_keys)
            {
                if (isDown(raylib))
                    s_merged[(int)key] = true;
            }
        }
        // Alt+Enter is the window's full-screen switch, not the game's Enter.
        if (altHeld)
            s_merged[(int)Key.Enter] = false;
        foreach (var (_, key) in s_keys)
            input.SetKey(key, s_merged[(int)key]);
    }

    private static void FeedGamepad(InputState input)
    {
        const int gamepad = 0;
        bool available = Raylib.IsGamepadAvailable(gamepad);
        float x = available ? Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftX) : 0f;
        float y = available ? Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftY) : 0f;
        foreach (var (raylib, pad) in s_pad)
        {
            bool down = available && Raylib.IsGamepadButtonDown(gamepad, raylib);
            down |= pad switch
            {
                Pad.DPadUp => y < -StickThreshold,
                Pad.DPadDown => y > StickThreshold,
                Pad.DPadLeft => x < -StickThreshold,
                Pad.DPadRight => x > StickThreshold,
                _ => false,
            };
            input.SetButton(pad, down);
        }
    }
}
