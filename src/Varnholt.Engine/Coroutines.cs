using System.Collections;

namespace Varnholt.Engine;

/// <summary>Something a timed sequence can yield to wait.</summary>
public abstract class YieldInstruction
{
}

/// <summary>
/// Waits this many seconds of game time. One object can be yielded by any number of sequences, at the same time or one
/// after another: the waiting state lives in the sequence, not here.
/// </summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>Game-time seconds to wait; a scaled-down or paused clock makes the wait longer in real time.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, testing once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    /// <summary>
    /// Tested once per frame while the sequence waits; the sequence resumes the frame it first returns true.
    /// </summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Coroutine(Behaviour host, IEnumerator routine, bool recycled)
    {
        Host = host;
        Recycled = recycled;
        _stack.Push(routine);
    }

    /// <summary>The behaviour that hosts the sequence: it stops when that object is deactivated or destroyed.</summary>
    public Behaviour Host { get; private set; }

    /// <summary>Started without a handle: once done, the scheduler may hand this object out again.</summary>
    internal bool Recycled { get; }

    /// <summary>Makes a finished sequence of the scheduler's spares run <paramref name="routine"/> for <paramref name="host"/>.</summary>
    internal void Reuse(Behaviour host, IEnumerator routine)
    {
        Host = host;
        IsDone = false;
        ReadyFrame = 0;
        ResumeAt = 0;
        Until = null;
        WaitingFor = null;
        _stack.Clear();
        _stack.Push(routine);
    }

    /// <summary>Whether the sequence has ended, or was stopped; a finished sequence never runs again.</summary>
    public bool IsDone { get; private set; }

    internal long ReadyFrame;
    internal double ResumeAt;
    internal WaitUntil? Until;
    internal Coroutine? WaitingFor;

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
        Until = null;
        WaitingFor = null;
    }

    /// <summary>Runs the sequence until it yields a wait or ends.</summary>
    internal void Step(World world)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Stop();
                world.ReportException(Host, ex);
                return;
            }
            if (IsDone)
                return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }
            var now = world.Time;
            switch (top.Current)
            {
                case null:
                    ReadyFrame = now.FrameCount + 1;
                    ResumeAt = 0;
                    return;
                case WaitForSeconds w:
                    ReadyFrame = now.FrameCount + 1;
                    ResumeAt = now.TimeAsDouble + w.Seconds;
                    return;
                case WaitUntil u:
                    ReadyFrame = now.FrameCount + 1;
                    ResumeAt = 0;
                    Until = u;
                    return;
                case Coroutine c:
                    if (!c.IsDone)
                    {
                        WaitingFor = c;
                        ReadyFrame = now.FrameCount + 1;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    ReadyFrame = now.FrameCount + 1;
                    ResumeAt = 0;
                    return;
            }
        }
    }

    internal bool IsReady(Time time)
    {
        if (time.FrameCount < ReadyFrame)
            return false;
        if (ResumeAt > 0 && time.TimeAsDouble < ResumeAt)
            return false;
        if (WaitingFor is not null)
        {
            if (!WaitingFor.IsDone)
                return false;
            WaitingFor = null;
        }
        if (Until is not null)
        {
            if (!Until.Condition())
                return false;
            Until = null;
        }
        return true;
    }
}

/// <summary>Hosts the world's timed sequences and resumes them once per frame, after the per-frame steps.</summary>
internal sealed class CoroutineScheduler(World world)
{
    private readonly List<Coroutine> _running = new();
    private readonly Stack<Coroutine> _spares = new();
    private bool _stepping;

    public int Count => _running.Count;

    public Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var c = new Coroutine(host, routine, recycled: false);
        _running.Add(c);
        c.Step(world);
        return c;
    }

    /// <summary>Starts a sequence nobody holds a handle to, on a spare object when one is left from an earlier such sequence.</summary>
    public void StartUnheld(Behaviour host, IEnumerator routine)
    {
        Coroutine c;
        if (_spares.Count > 0)
        {
            c = _spares.Pop();
            c.Reuse(host, routine);
        }
        else
        {
            c = new Coroutine(host, routine, recycled: true);
        }
        _running.Add(c);
        c.Step(world);
    }

    public void Step()
    {
        _stepping = true;
        var time = world.Time;
        // Sequences started during this pass are ready next frame at the earliest (ReadyFrame), so a plain index walk is safe.
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c.IsDone && c.IsReady(time))
                c.Step(world);
        }
        _stepping = false;
        // Spares are only taken back here, between frames' passes, never from inside a running sequence.
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsDone && c.Recycled)
                _spares.Push(c);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    public void StopAll(Behaviour host)
    {
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Host, host))
                c.Stop();
        }
        if (!_stepping)
            _running.RemoveAll(static c => c.IsDone);
    }

    public void StopAllOn(GameObject go)
    {
        bool any = false;
        foreach (var c in _running)
        {
            if (ReferenceEquals(c.Host.GameObject, go))
            {
                c.Stop();
                any = true;
            }
        }
        if (any && !_stepping)
            _running.RemoveAll(static c => c.IsDone);
    }
}
