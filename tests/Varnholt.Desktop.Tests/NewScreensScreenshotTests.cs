using System.Numerics;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;
using Varnholt.Menus;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.Support;

namespace Varnholt.Desktop.Tests;

/// <summary>
/// The window opened on each new screen draws it where its layout puts it: the same screen arranged in process at the
/// screenshot's size gives the spots of its key widgets and the colours expected there.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class NewScreensScreenshotTests
{
    public static TheoryData<string, string[]> Screens => new()
    {
        { "title", [] },
        { "hint", ["Hint/Hint Card"] },
        { "controls", [] },
        { "confirm-quit", [] },
        { "speed", ["HUD Upper/Speed Button", "Income Upgrade/Background"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_is_drawn_with_its_widgets_where_the_layout_puts_them(string scenario, string[] widgets)
    {
        var image = WindowScreenshotTests.Shoot(scenario);
        using var s = new GameSession(seed: 3, beforeBoot: w =>
        {
            FrontEndOptions.For(w).ShowTitle = scenario == "title";
            FrontEndOptions.For(w).ShowHints = scenario == "hint";
        });
        s.World.Screen.Width = image.Width;
        s.World.Screen.Height = image.Height;
        // The virtual screen's pointer rests at its middle, where it lights up what it is over.
        s.World.Input.SetPointerPosition(new Vector2(image.Width * 0.5f, image.Height * 0.5f));
        s.WaitForGameScene();
        s.Host.Step();
        switch (scenario)
        {
            case "controls":
                s.Host.PressKey(Key.Escape);
                MenuScreen.instance!.Push(MenuScreen.instance.ControlsPage());
                break;
            case "confirm-quit":
                s.Host.PressKey(Key.Escape);
                s.Host.PressKey(Key.Up);
                s.Host.PressKey(Key.Enter);
                break;
            case "speed":
                s.World.Time.Speed = 2f;
                s.Hub.startPanel.SetPanel(false);
                break;
        }
        s.Host.Step();
        s.World.UI.Refresh();
        var items = s.World.UI.ScreenDrawItems;
        var misses = new List<string>();
        void Check(string name, Vector2 at, WindowScreenshotTests.Range3 expected)
        {
            var got = image[(int)at.X, (int)at.Y];
            if (!expected.Contains(got, WindowScreenshotTests.Tolerance))
                misses.Add($"{name} at ({at.X:F0}, {at.Y:F0}): got {got}, expected {expected}");
        }
        foreach (var name in widgets)
        {
            var (at, expected) = WindowScreenshotTests.Spot(items, name);
            Check(name, at, expected);
        }
        if (MenuScreen.instance is { IsOpen: true } menu)
        {
            // The card beside its rows, and the focused row at its left end, before its label: both away from where a
            // row under the pointer gets its light edge.
            var layout = menu.view!.Layout;
            float k = menu.canvas!.ScaleFactor;
            var card = layout.Card.Scaled(k);
            var row = layout.Rows[menu.Focus].Scaled(k);
            var cardSpot = new Vector2(MathF.Floor(card.X + layout.Unit * k * 0.3f) + 0.5f, MathF.Floor(card.Center.Y) + 0.5f);
            var rowSpot = new Vector2(MathF.Floor(row.X + layout.Unit * k * 0.2f) + 0.5f, MathF.Floor(row.Center.Y) + 0.5f);
            Check("menu card", cardSpot, WindowScreenshotTests.ExpectedAt(items, "Menu/Card", cardSpot));
            Check("focused row", rowSpot, WindowScreenshotTests.ExpectedAt(items, "Menu/Row " + (menu.Focus + 1), rowSpot));
            Assert.Equal(scenario switch { "title" => MenuPageKind.Title, "controls" => MenuPageKind.Controls, _ => MenuPageKind.Confirm }, menu.Page!.Kind);
        }
        else
        {
            Assert.True(widgets.Length > 0, $"{scenario}: no menu open and nothing to look at");
        }
        Assert.True(misses.Count == 0, $"{scenario}:\n" + string.Join("\n", misses));
    }

    [Fact]
    public void The_house_ad_is_drawn_over_a_dimmed_game_with_its_countdown_running()
    {
        var image = WindowScreenshotTests.Shoot("ad");
        var (card, close) = AdOverlayView.Layout(image.Width, image.Height);
        // The card's face and its gold edge; the game around it dimmed; no close button before the countdown has run.
        var face = image[(int)(card.X + card.Width * 0.8f), (int)(card.Y + card.Height * 0.1f)];
        var edge = image[(int)(card.X - 2f), (int)(card.Y + card.Height * 0.5f)];
        var outside = image[(int)(card.X * 0.5f), (int)(card.Y + card.Height * 0.5f)];
        var closeSpot = image[(int)(close.X + close.Width * 0.5f), (int)(close.Y + close.Height * 0.3f)];
        Assert.True(Near(face, (22, 30, 48)), $"card face {face}");
        Assert.True(Near(edge, (255, 196, 64)), $"card edge {edge}");
        Assert.True(outside.R < 90 && outside.G < 90 && outside.B < 90, $"the game beside the card is not dimmed: {outside}");
        Assert.True(Near(closeSpot, (22, 30, 48)), $"a close button is drawn before the ad may be closed: {closeSpot}");
    }

    private static bool Near((byte R, byte G, byte B) got, (int R, int G, int B) want) =>
        Math.Abs(got.R - want.R) <= WindowScreenshotTests.Tolerance && Math.Abs(got.G - want.G) <= WindowScreenshotTests.Tolerance
        && Math.Abs(got.B - want.B) <= WindowScreenshotTests.Tolerance;
}
