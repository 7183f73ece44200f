using Varnholt.Engine;

namespace Varnholt.Core;

/// <summary>
/// A frame-driven clock of 10 ms ticks of game time, announcing every tick, every 100th and every 1000th.
/// At most one tick is counted per frame; the surplus of longer frames carries over.
/// </summary>
public sealed class TimeTickSystem : Behaviour
{
    public const float TICK_TIMER_MAX = 0.01f;

    public static TimeTickSystem? instance;

    public static event EventHandler<OnTickEventArgs>? OnTick;
    public static event EventHandler<OnTickEventArgs>? OnTick_100;
    public static event EventHandler<OnTickEventArgs>? OnTick_1000;

    public int tick;
    public float tickTimer;

    public sealed class OnTickEventArgs : EventArgs
    {
        public int tick;
    }

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState()
    {
        instance = null;
        OnTick = null;
        OnTick_100 = null;
        OnTick_1000 = null;
    }

    /// <summary>Seconds to ticks, truncated towards zero.</summary>
    public static int SecondToTick(float time) => (int)(time * 100f);

    protected override void Awake()
    {
        tick = 0;
        if (IsAlive(instance))
            Destroy(GameObject);
        else
            instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        tickTimer += Time.DeltaTime;
        if (tickTimer < TICK_TIMER_MAX)
            return;
        tickTimer -= TICK_TIMER_MAX;
        tick += 1;
        OnTick?.Invoke(this, new OnTickEventArgs { tick = tick });
        if (tick % 100 == 0)
            OnTick_100?.Invoke(this, new OnTickEventArgs { tick = tick });
        if (tick % 1000 == 0)
            OnTick_1000?.Invoke(this, new OnTickEventArgs { tick = tick });
    }
}
