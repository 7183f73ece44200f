namespace Varnholt.Engine.UI;

/// <summary>
/// Listeners added in code, called in the order they were added. Adding or removing during a call takes effect from
/// the next call; calls themselves allocate nothing.
/// </summary>
public sealed class UiEvent
{
    private Action[] _calls = [];

    /// <summary>How many listeners are added (one added twice counts twice).</summary>
    public int ListenerCount => _calls.Length;

    /// <summary>Adds a listener, called after those already there; the same one may be added more than once.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_calls.Length + 1];
        _calls.CopyTo(next, 0);
        next[^1] = listener;
        _calls = next;
    }

    /// <summary>Removes the last-added occurrence of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_calls, listener);
        if (i < 0)
            return;
        var next = new Action[_calls.Length - 1];
        Array.Copy(_calls, 0, next, 0, i);
        Array.Copy(_calls, i + 1, next, i, _calls.Length - i - 1);
        _calls = next;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _calls = [];

    /// <summary>Calls every listener in the order added; an exception stops the rest.</summary>
    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++)
            calls[i]();
    }
}
