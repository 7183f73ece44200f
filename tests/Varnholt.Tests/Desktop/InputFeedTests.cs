using Raylib_cs;
using Varnholt.Desktop;
using Varnholt.Engine;
using Varnholt.Engine.Testing;

namespace Varnholt.Tests.Desktop;

/// <summary>What the window's keys become for the game, frame by frame, when two window keys make one game key.</summary>
public sealed class InputFeedTests
{
    /// <summary>Holds <paramref name="held"/> for five frames with the given conditions; returns the game key's down edges and held frames.</summary>
    private static (int Downs, int Held) Hold(KeyboardKey held, Key key, bool keyboardTaken = false, bool altHeld = false)
    {
        using var host = new TestHost();
        var input = host.World.Input;
        int downs = 0, frames = 0;
        for (int frame = 0; frame < 5; frame++)
        {
            InputFeed.FeedKeys(input, k => k == held, keyboardTaken, altHeld);
            host.Step();
            downs += input.GetKeyDown(key) ? 1 : 0;
            frames += input.GetKey(key) ? 1 : 0;
        }
        return (downs, frames);
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.One, Key.D1)]
    [InlineData(KeyboardKey.Kp4, Key.D4)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    public void A_key_held_for_frames_is_one_press_whichever_window_key_holds_it(KeyboardKey held, Key key) =>
        Assert.Equal((1, 5), Hold(held, key));

    [Fact]
    public void Alt_enter_and_a_keyboard_the_console_has_reach_the_game_as_nothing()
    {
        Assert.Equal((0, 0), Hold(KeyboardKey.Enter, Key.Enter, altHeld: true));
        Assert.Equal((0, 0), Hold(KeyboardKey.Two, Key.D2, keyboardTaken: true));
    }
}
