using System.Numerics;
using Raylib_cs;
using Varnholt.Desktop.Text;
using Varnholt.Engine.Services;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// The ad the ad service leaves to the window to draw: a dimmed screen with the house ad's card, its countdown and,
/// once it may be closed, a close button and a line saying how to go on. While it shows it takes the pointer: once
/// allowed, a press on the close button or anywhere off the card closes it, a press on the card counts as a click on
/// the ad, and nothing reaches the game. (Esc, Enter, Space and the gamepad's buttons close it through the ad service.)
/// </summary>
public sealed class AdOverlayView : Layout.ILayoutSource
{
    public const string GoOnLine = "Press Enter, Space or Esc, any gamepad button, or click to go on";

    private readonly TextCache _texts = new(64);
    private readonly Utf8TextBuffer _countdown = new(128);
    private bool _wasDown;
    private bool _drawn;

    /// <summary>The card and its close button for a screen of the given size (pixels).</summary>
    public static (Rectangle Card, Rectangle Close) Layout(int width, int height)
    {
        float w = MathF.Min(width * 0.62f, height * 1.25f);
        float h = w * 0.56f;
        var card = new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h);
        float c = MathF.Max(28f, h * 0.11f);
        var close = new Rectangle(card.X + card.Width - c - c * 0.35f, card.Y + c * 0.35f, c, c);
        return (card, close);
    }

    /// <summary>Handles the pointer while the ad shows; true when it took it (the game must then not see it).</summary>
    public bool HandlePointer(IAdScreen? overlay, Vector2 pointer, bool down, int width, int height)
    {
        bool pressed = down && !_wasDown;
        _wasDown = down;
        if (overlay is null || !overlay.IsShowing)
            return false;
        if (pressed)
        {
            var (card, close) = Layout(width, height);
            bool onCard = Raylib.CheckCollisionPointRec(pointer, card);
            if (overlay.CanClose && (Raylib.CheckCollisionPointRec(pointer, close) || !onCard))
                overlay.RequestClose();
            else if (onCard)
                overlay.RequestClick();
        }
        return true;
    }

    /// <summary>The ad's card as "ad" and its close button in it, while the ad shows; it dims the whole window.</summary>
    public bool Report(Layout.LayoutReport report, int width, int height)
    {
        if (!_drawn)
            return false;
        var (card, close) = Layout(width, height);
        report.Add(new Layout.ReportedElement("ad", new Engine.UI.Rect(card.X, card.Y, card.Width, card.Height), null));
        report.Add(new Layout.ReportedElement("ad-close", new Engine.UI.Rect(close.X, close.Y, close.Width, close.Height), "ad"));
        return true;
    }

    public void Draw(IAdScreen? overlay, TextPainter text, int width, int height, Vector2 pointer)
    {
        _drawn = overlay is not null && overlay.IsShowing;
        if (overlay is null || !_drawn)
            return;
        var (card, close) = Layout(width, height);
        var font = text.Font;
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 200));
        var edge = new Rectangle(card.X - 4f, card.Y - 4f, card.Width + 8f, card.Height + 8f);
        Raylib.DrawRectangleRounded(edge, 0.08f, 12, new Color(255, 196, 64, 255));
        Raylib.DrawRectangleRounded(card, 0.08f, 12, new Color(22, 30, 48, 255));
        Raylib.DrawRectangleGradientV((int)card.X + 8, (int)(card.Y + card.Height * 0.18f), (int)card.Width - 16, (int)(card.Height * 0.5f),
            new Color(40, 70, 120, 255), new Color(22, 30, 48, 255));

        float title = card.Height * 0.14f;
        float body = card.Height * 0.065f;
        var badge = new Rectangle(card.X + card.Width * 0.04f, card.Y + card.Height * 0.06f, body * 2.4f, body * 1.4f);
        Raylib.DrawRectangleRounded(badge, 0.4f, 6, new Color(255, 196, 64, 255));
        TextDrawing.Draw(font, _texts.Get(overlay.Format == AdFormat.Rewarded ? "Reward" : "Ad"), new Vector2(badge.X + body * 0.35f, badge.Y + body * 0.2f), body, 0f, new Color(30, 24, 10, 255));

        var titleText = _texts.Get(overlay.Title.Length > 0 ? overlay.Title : "Advertisement");
        var titleSize = TextDrawing.Measure(font, titleText, title, 0f);
        TextDrawing.Draw(font, titleText, new Vector2(card.X + (card.Width - titleSize.X) * 0.5f, card.Y + card.Height * 0.3f), title, 0f, new Color(255, 236, 180, 255));
        var bodyText = _texts.Get(overlay.Text);
        var bodySize = TextDrawing.Measure(font, bodyText, body, 0f);
        float bodyScale = bodySize.X > card.Width * 0.9f ? card.Width * 0.9f / bodySize.X : 1f;
        TextDrawing.Draw(font, bodyText, new Vector2(card.X + (card.Width - bodySize.X * bodyScale) * 0.5f, card.Y + card.Height * 0.55f), body * bodyScale, 0f, new Color(220, 228, 240, 255));

        // The countdown, and a bar that runs out with it.
        int seconds = (int)MathF.Ceiling(overlay.SecondsLeft);
        _countdown.Clear();
        if (!overlay.CanClose)
            _countdown.Append("You can go on in ").Append(Math.Max(1, (int)MathF.Ceiling(overlay.SecondsUntilClose))).Append(" s");
        else if (overlay.Format == AdFormat.Rewarded && seconds > 0)
            _countdown.Append("Reward in ").Append(seconds).Append(" s; closing now gives none");
        else if (overlay.Format == AdFormat.Rewarded)
            _countdown.Append("Reward earned. ").Append(GoOnLine);
        else
            _countdown.Append(GoOnLine);
        var cdSize = TextDrawing.Measure(font, _countdown, body, 0f);
        float cdScale = cdSize.X > card.Width * 0.92f ? card.Width * 0.92f / cdSize.X : 1f;
        TextDrawing.Draw(font, _countdown, new Vector2(card.X + (card.Width - cdSize.X * cdScale) * 0.5f, card.Y + card.Height * 0.76f), body * cdScale, 0f,
            overlay.CanClose ? new Color(255, 214, 120, 255) : new Color(180, 190, 210, 255));
        float share = overlay.DurationSeconds > 0f ? Math.Clamp(overlay.SecondsLeft / overlay.DurationSeconds, 0f, 1f) : 0f;
        var track = new Rectangle(card.X + card.Width * 0.1f, card.Y + card.Height * 0.88f, card.Width * 0.8f, MathF.Max(4f, card.Height * 0.025f));
        Raylib.DrawRectangleRounded(track, 1f, 6, new Color(10, 14, 24, 255));
        Raylib.DrawRectangleRounded(track with { Width = track.Width * share }, 1f, 6, new Color(255, 196, 64, 255));

        if (overlay.CanClose)
        {
            bool hover = Raylib.CheckCollisionPointRec(pointer, close);
            var centre = new Vector2(close.X + close.Width * 0.5f, close.Y + close.Height * 0.5f);
            Raylib.DrawCircleV(centre, close.Width * 0.5f, hover ? new Color(255, 255, 255, 255) : new Color(210, 216, 228, 255));
            float k = close.Width * 0.22f;
            var ink = new Color(30, 34, 46, 255);
            Raylib.DrawLineEx(centre + new Vector2(-k, -k), centre + new Vector2(k, k), close.Width * 0.12f, ink);
            Raylib.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), close.Width * 0.12f, ink);
        }
    }
}
