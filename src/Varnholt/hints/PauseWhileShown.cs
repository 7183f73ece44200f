using Varnholt.Engine;
using Varnholt.Menus;

namespace Varnholt.Hints;

/// <summary>
/// Holds game time for <see cref="reason"/> while its object is shown, so a screen that teaches never runs a wave
/// behind it. Only for a person playing (hints on, <see cref="FrontEndOptions"/>): the built-in player reads nothing.
/// </summary>
public sealed class PauseWhileShown : Behaviour
{
    public PauseReason reason = PauseReason.Hint;

    private bool _holding;

    protected override void OnEnable()
    {
        _holding = FrontEndOptions.For(World).ShowHints;
        if (_holding)
            World.Time.Pause(reason);
    }

    protected override void OnDisable()
    {
        if (_holding)
            World.Time.Resume(reason);
        _holding = false;
    }
}
