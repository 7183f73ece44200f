using System.Numerics;
using Raylib_cs;
using Varnholt.Combat;
using Varnholt.Desktop.Text;
using Varnholt.Desktop.UiRendering;
using Varnholt.Effects;
using Varnholt.Engine;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Draws the floating numbers (damage numbers, gold pops) where they are in the arena: rising, popping and fading as
/// the engine moves them, outlined so they read over any ground, and at a size that follows the window rather than
/// the distance, so a far hit reads as well as a near one. A hit's number starts above its enemy's health bar, so it
/// never covers the bar it belongs to.
/// </summary>
public sealed class FloatingNumberRenderer
{
    /// <summary>Font size of a number at 1280 × 720, at the end of its pop: its digits stand about 18 px tall.</summary>
    public const float FontPixelsAt720 = 28f;

    /// <summary>Digits are about this share of the font size tall.</summary>
    public const float DigitShare = 0.72f;

    /// <summary>Units between the top of a health bar and the middle of a number just spawned over it.</summary>
    public const float StartAboveBar = 0.3f;

    private static readonly Raylib_cs.Color Outline = new(24, 14, 8, 255);

    private readonly TextCache _texts = new(4096);
    private readonly Utf8TextBuffer _prefixed = new(24);
    private readonly NumberFont? _font;

    /// <param name="font">Outlines each number in one pass; without it each is drawn a few times over.</param>
    public FloatingNumberRenderer(NumberFont? font = null) => _font = font;

    public bool Enabled { get; set; } = true;

    public int DrawnCount { get; private set; }

    /// <summary>The font size of a number at the end of its pop on a screen <paramref name="height"/> pixels high.</summary>
    public static float FontPixels(int height) => FontPixelsAt720 * MathF.Max(0.5f, height / 720f);

    public void Draw(World world, ArenaCamera camera, TextPainter painter)
    {
        DrawnCount = 0;
        if (!Enabled)
            return;
        var numbers = world.FloatingNumbers.Numbers;
        if (numbers.Length == 0)
            return;
        float basePixels = FontPixels(camera.Height);
        _font?.Begin(Outline);
        for (int i = 0; i < numbers.Length; i++)
        {
            ref readonly var n = ref numbers[i];
            if (n.Alpha <= 0.01f)
                continue;
            float size = basePixels * n.Scale;
            var position = n.Position;
            float barTop = float.PositiveInfinity;
            if (n.Target is { } target && EngineObject.IsAlive(target) && target.GameObject.GetComponent<EnemyLook>() is { } look)
            {
                // Started just over the enemy's bar rather than at its chest, and kept wholly above the bar as it rises.
                float bar = ActorScale.BarHeight(look, EnemyCanvasPooler.BarOffset.Y, 1f);
                float barTopY = bar + WorldFeedbackFactory.BarSize.Y * 0.5f;
                position.Y += barTopY + StartAboveBar - EnemyHooks.DamageNumberHeight;
                var barAt = target.Position + new Vector3(0f, barTopY, 0f);
                if (camera.TryWorldToScreen(barAt, out var barScreen, out _))
                    barTop = barScreen.Y;
            }
            if (!camera.TryWorldToScreen(position, out var at, out _))
                continue;
            at.Y = MathF.Min(at.Y, barTop - size * DigitShare * 0.5f - 2f);
            var color = RaylibSpace.ToRaylib(n.Color);
            var text = n.Style.Prefix.Length > 0 ? _prefixed.Clear().Append(n.Style.Prefix).Append(n.Integer) : _texts.Number(n.Integer);
            if (_font is not null)
                _font.DrawCentred(text, at, MathF.Min(size, 160f), color);
            else
                painter.DrawOutlined(text, at, MathF.Min(size, 160f), color, Outline with { A = color.A });
            DrawnCount++;
        }
        _font?.End();
    }
}
