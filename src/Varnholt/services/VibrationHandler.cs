using Varnholt.Engine;
using Varnholt.Engine.Services;

namespace Varnholt.Services;

/// <summary>A light haptic tap on every press of the screen, buttons included, for as long as the app runs.</summary>
public sealed class VibrationHandler : Behaviour
{
    public static VibrationHandler? instance;

    /// <summary>Haptics are switched on. Nothing in the game changes it.</summary>
    public bool isActive = true;

    protected override void Awake()
    {
        if (!IsAlive(instance))
        {
            instance = this;
        }
        else
        {
            Destroy(GameObject);
            // A copy brought by a later scene load goes with its object; only the first survives.
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
            Vibrate(HapticType.LightImpact);
    }

    /// <summary>Plays one haptic of <paramref name="hapticType"/> when <see cref="isActive"/>.</summary>
    public void Vibrate(HapticType hapticType)
    {
        if (isActive)
            World.Services.Haptics.Play(hapticType, fallBackToVibration: false, rumbleController: true, host: this, controllerId: -1);
    }
}
