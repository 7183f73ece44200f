using Varnholt.Core;
using Varnholt.Effects;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Sorts a run of frames by what may allocate in them, and keeps their bytes apart:
/// <list type="bullet">
/// <item>frames with a wave's event (start, end, end of the wait, checkpoint: the save, the analytics lines and the texts
/// made then) may allocate a few kilobytes;</item>
/// <item>frames in which the spawner handed an enemy out or took one back may allocate what the enemies' boost
/// subscriptions cost: an enabled enemy adds its three handlers to the boost events and a disabled one removes them, and
/// each change rebuilds that event's list of handlers (<see cref="SubscriptionCost"/>), so the allowance is worked out
/// from the number of handlers each event held before the frame;</item>
/// <item>frames in which the health bars' pool made a bar (the rules keep at most twenty idle, so a bar released over
/// that is destroyed, and a later hit makes one again) may allocate what the bars made cost, besides any subscriptions
/// of the frame;</item>
/// <item>every other frame is steady play and allocates nothing.</item>
/// </list>
/// </summary>
internal sealed class FrameLedger
{
    private readonly SubscriptionCost _cost = new();
    private readonly EnemySpawner _spawner;
    private readonly EnemyCanvasPooler? _bars;
    private long _handOuts;
    private long _returns;
    private long _barsMade;
    private (int Started, int Boost, int Ended) _listeners;

    public FrameLedger(EnemySpawner spawner, EnemyCanvasPooler? bars)
    {
        _spawner = spawner;
        _bars = bars;
    }

    public int SteadyFrames { get; private set; }

    /// <summary>Steady frames that allocated anything.</summary>
    public int AllocatingSteadyFrames { get; private set; }

    public long SteadyBytes { get; private set; }

    public long LargestSteadyFrame { get; private set; }

    public int EventFrames { get; private set; }

    public long LargestEventFrame { get; private set; }

    /// <summary>Frames with a hand-out or a return (and no wave's event).</summary>
    public int ChurnFrames { get; private set; }

    public long ChurnBytes { get; private set; }

    /// <summary>What the boost subscriptions of those frames' hand-outs and returns may cost in all.</summary>
    public long ChurnAllowance { get; private set; }

    /// <summary>Frames with a hand-out or a return that allocated more than their own subscriptions' allowance, and the most one went over.</summary>
    public int ChurnFramesOver { get; private set; }

    public long LargestChurnExcess { get; private set; }

    public long HandOuts { get; private set; }

    public long Returns { get; private set; }

    /// <summary>Fewest and most handlers of the per-frame boost event (one per enabled enemy) before a frame with a hand-out or return.</summary>
    public int FewestListeners { get; private set; } = int.MaxValue;

    public int MostListeners { get; private set; }

    /// <summary>Frames in which the health bars' pool made a bar (and no wave's event).</summary>
    public int MadeFrames { get; private set; }

    /// <summary>Bars made in those frames.</summary>
    public long Made { get; private set; }

    /// <summary>Bytes of those frames beyond their subscriptions' allowance.</summary>
    public long MadeBytes { get; private set; }

    public double BytesPerMade => Made > 0 ? (double)MadeBytes / Made : 0;

    /// <summary>Enemy cycles (a hand-out and a return) in the frames with either.</summary>
    public double Cycles => (HandOuts + Returns) / 2.0;

    public double BytesPerCycle => Cycles > 0 ? ChurnBytes / Cycles : 0;

    public double AllowancePerCycle => Cycles > 0 ? ChurnAllowance / Cycles : 0;

    public double BytesPerSteadyFrame => SteadyFrames > 0 ? (double)SteadyBytes / SteadyFrames : 0;

    /// <summary>Reads the spawner's counts and the boost events' handlers, before the frame's bytes are counted.</summary>
    public void BeforeFrame()
    {
        _handOuts = _spawner.HandOuts;
        _returns = _spawner.Returns;
        _barsMade = _bars?.MadeCount ?? 0;
        _listeners = BoostHandler.Listeners;
    }

    /// <summary>Files the frame's <paramref name="bytes"/>; a frame with a wave's event is counted as such whatever else it held.</summary>
    public void AfterFrame(long bytes, bool waveEvent)
    {
        int adds = (int)(_spawner.HandOuts - _handOuts);
        int removes = (int)(_spawner.Returns - _returns);
        long made = (_bars?.MadeCount ?? 0) - _barsMade;
        if (waveEvent)
        {
            EventFrames++;
            LargestEventFrame = Math.Max(LargestEventFrame, bytes);
        }
        else if (made > 0)
        {
            MadeFrames++;
            Made += made;
            MadeBytes += Math.Max(0, bytes - SubscriptionAllowance(adds, removes));
        }
        else if (adds == 0 && removes == 0)
        {
            SteadyFrames++;
            SteadyBytes += bytes;
            LargestSteadyFrame = Math.Max(LargestSteadyFrame, bytes);
            if (bytes > 0)
                AllocatingSteadyFrames++;
        }
        else
        {
            long allowance = SubscriptionAllowance(adds, removes);
            ChurnFrames++;
            ChurnBytes += bytes;
            ChurnAllowance += allowance;
            HandOuts += adds;
            Returns += removes;
            FewestListeners = Math.Min(FewestListeners, _listeners.Boost);
            MostListeners = Math.Max(MostListeners, _listeners.Boost);
            if (bytes > allowance)
            {
                ChurnFramesOver++;
                LargestChurnExcess = Math.Max(LargestChurnExcess, bytes - allowance);
            }
        }
    }

    /// <summary>What the frame's hand-outs and returns may cost the boost events' handler lists; checks they are what subscribed.</summary>
    private long SubscriptionAllowance(int adds, int removes)
    {
        if (adds == 0 && removes == 0)
            return 0;
        var now = BoostHandler.Listeners;
        if (now.Boost != _listeners.Boost + adds - removes)
        {
            throw new InvalidOperationException(
                $"the boost event went from {_listeners.Boost} to {now.Boost} handlers in a frame of {adds} hand-outs and {removes} returns: " +
                "an enemy's hand-out and return are no longer what subscribes it");
        }
        return _cost.Frame(_listeners.Started, adds, removes) + _cost.Frame(_listeners.Boost, adds, removes)
            + _cost.Frame(_listeners.Ended, adds, removes);
    }
}
