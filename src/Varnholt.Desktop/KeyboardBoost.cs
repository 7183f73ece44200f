using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>
/// Holding B (or the gamepad's X) keeps the boost refilled, as pressing on the field again and again would: each frame
/// it is held the scene's boost handler starts or refills its boost; a tap gives one boost. Runs inside the world's
/// frame, after the per-frame steps.
/// </summary>
public sealed class KeyboardBoost : IFrameSystem
{
    public const Key BoostKey = Key.B;
    public const GamepadButton BoostButton = GamepadButton.X;

    private BoostHandler? _handler;

    public FramePhase Phase => FramePhase.Effects;

    /// <summary>Adds the boost key to <paramref name="world"/>.</summary>
    public static KeyboardBoost Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var boost = new KeyboardBoost();
        world.AddSystem(boost);
        return boost;
    }

    public void Step(World world)
    {
        if (!(world.Input.GetKey(BoostKey) || world.Input.GetButton(BoostButton)) || world.Time.TimeScale <= 0f)
            return;
        if (_handler is null || !EngineObject.IsAlive(_handler) || !_handler.IsActiveAndEnabled)
            _handler = world.FindObjectOfType<BoostHandler>();
        if (_handler is not null && _handler.IsActiveAndEnabled)
            _handler.StartBoost();
    }
}
