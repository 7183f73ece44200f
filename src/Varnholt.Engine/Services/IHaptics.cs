namespace Varnholt.Engine.Services;

/// <summary>The haptics service: plays one haptic of a type, when enabled.</summary>
public interface IHaptics
{
    /// <summary>When false, <see cref="Play"/> does nothing.</summary>
    bool Enabled { get; set; }

    /// <summary>
    /// Plays one haptic of <paramref name="type"/>. <paramref name="fallBackToVibration"/> lets a device without
    /// haptics vibrate instead; <paramref name="rumbleController"/> also rumbles the game controller
    /// <paramref name="controllerId"/> (−1 any); <paramref name="host"/> is the component that hosts any timed work
    /// the haptic needs.
    /// </summary>
    void Play(HapticType type, bool fallBackToVibration = false, bool rumbleController = true, Behaviour? host = null, int controllerId = -1);
}
