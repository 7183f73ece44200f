using Varnholt.Engine;

namespace Varnholt.Core;

/// <summary>
/// Owns the boost: one class-level countdown, refilled by each press on the play field outside the UI, and three
/// class-level events. The handler changes no speed itself; every boost effect lives in the subscribers.
/// </summary>
public sealed class BoostHandler : Behaviour
{
    /// <summary>Remaining boost time. Class-level and kept across scene loads; briefly 0 or negative in the frame the boost runs out.</summary>
    private static float timer;

    public GameSettings? gameSettings;

    public static event Action? OnBoostStarted;
    public static event Action<BoostArgs>? OnBoost;
    public static event Action? OnBoostEnded;

    public static bool IsBoost => timer > 0;

    /// <summary>Remaining boost time, for display and tests.</summary>
    public static float Timer => timer;

    /// <summary>One frame of a running boost: the time left after this frame's countdown and its share of the full length.</summary>
    public readonly struct BoostArgs(float time, float ratio)
    {
        public readonly float time = time;
        public readonly float ratio = ratio;
    }

    private GameSettings Settings => gameSettings ??= GameSettings.Load(World);

    protected override void Update()
    {
        if (timer > 0)
        {
            timer -= Time.DeltaTime;
            OnBoost?.Invoke(new BoostArgs(timer, timer / Settings.BoostTime));
            // Read again: a handler may have started or ended the boost. A countdown that lands exactly on 0 is used up
            // too; otherwise the boost would never end.
            if (timer <= 0)
                EndBoost();
        }

        // The UI raycast allocates, so it is made only in a frame with a press.
        if (Input.GetMouseButtonDown(0) && !HelpersStatic.IsOverUI(World))
            StartBoost();
    }

    /// <summary>Starts a boost, or refills the running one without a second start event.</summary>
    public void StartBoost()
    {
        if (!(timer > 0))
            OnBoostStarted?.Invoke();
        timer = Settings.BoostTime;
    }

    public void EndBoost()
    {
        OnBoostEnded?.Invoke();
        timer = 0;
    }

    /// <summary>Handlers now subscribed to each of the three events; counted without allocating, so measures may read it between frames.</summary>
    public static (int Started, int Boost, int Ended) Listeners => (Count(OnBoostStarted), Count(OnBoost), Count(OnBoostEnded));

    /// <summary>Subscribers currently attached to the three events (for leak checks).</summary>
    internal static int ListenerCount
    {
        get
        {
            var (started, boost, ended) = Listeners;
            return started + boost + ended;
        }
    }

    private static int Count<T>(T? handlers) where T : Delegate
    {
        int count = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(handlers))
            count++;
        return count;
    }

    /// <summary>
    /// Class-level state back to its program-start value: no boost and no subscribers (a world dropped without disabling
    /// its enemies would otherwise leave their handlers here).
    /// </summary>
    internal static void ResetClassState()
    {
        timer = 0;
        OnBoostStarted = null;
        OnBoost = null;
        OnBoostEnded = null;
    }
}
