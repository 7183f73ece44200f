using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// The game speed: 1×, 2× or 3×, stepped round by the HUD button (or its keys, F and the gamepad's Y), applied as the
/// world's game speed, so the whole game, boost included, runs that much faster in real time and every rule keeps its
/// meaning in game time. The button shows the speed, in gold while it is above 1×.
/// </summary>
public sealed class GameSpeedControl : Behaviour
{
    public const Key SpeedKey = Key.F;
    public const GamepadButton SpeedButton = GamepadButton.Y;

    /// <summary>The speeds the control steps through.</summary>
    public static readonly float[] Speeds = [1f, 2f, 3f];

    private static readonly string[] s_labels = ["1×", "2×", "3×"];

    public Button? button;
    public Text? label;
    public Image? face;
    public Color normalColor = Color.Gray;
    public Color fastColor = Color.Yellow;

    private float _shown = float.NaN;

    /// <summary>The speed after <paramref name="speed"/>, round again to 1×; a speed not on the list goes to 1×.</summary>
    public static float NextSpeed(float speed) => Step(speed, +1);

    /// <summary>The speed <paramref name="direction"/> steps (±1) from <paramref name="speed"/> along the list, round the ends.</summary>
    public static float Step(float speed, int direction)
    {
        int at = Array.IndexOf(Speeds, speed);
        if (at < 0)
            return Speeds[0];
        int n = Speeds.Length;
        return Speeds[((at + direction) % n + n) % n];
    }

    /// <summary>"1×", "2×" or "3×".</summary>
    public static string Label(float speed)
    {
        int at = Array.IndexOf(Speeds, speed);
        return at >= 0 ? s_labels[at] : s_labels[0];
    }

    /// <summary>The nearest speed on the list to <paramref name="speed"/> (a settings file may hold anything).</summary>
    public static float Nearest(float speed)
    {
        float best = Speeds[0];
        foreach (float s in Speeds)
        {
            if (MathF.Abs(s - speed) < MathF.Abs(best - speed))
                best = s;
        }
        return best;
    }

    protected override void OnEnable() => button?.OnClick.AddListener(Next);

    protected override void OnDisable() => button?.OnClick.RemoveListener(Next);

    protected override void Update()
    {
        float speed = Time.Speed;
        if (speed == _shown)
            return;
        _shown = speed;
        int at = Array.IndexOf(Speeds, speed);
        if (label is not null)
            label.Value = at >= 0 ? s_labels[at] : "1×";
        if (face is not null)
            face.Color = speed > 1f ? fastColor : normalColor;
    }

    /// <summary>Steps to the next speed.</summary>
    public void Next() => Time.Speed = NextSpeed(Time.Speed);
}
