namespace Varnholt.Engine.UI;

/// <summary>Listeners with one argument; the same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _calls = [];

    /// <summary>How many listeners are added (one added twice counts twice).</summary>
    public int ListenerCount => _calls.Length;

    /// <summary>Adds a listener, called after those already there; the same one may be added more than once.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_calls.Length + 1];
        _calls.CopyTo(next, 0);
        next[^1] = listener;
        _calls = next;
    }

    /// <summary>
    /// Removes the last-added occurrence of <paramref name="listener"/>; nothing when it is not there.
    /// </summary>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_calls, listener);
        if (i < 0)
            return;
        var next = new Action<T>[_calls.Length - 1];
        Array.Copy(_calls, 0, next, 0, i);
        Array.Copy(_calls, i + 1, next, i, _calls.Length - i - 1);
        _calls = next;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _calls = [];

    /// <summary>
    /// Calls every listener with <paramref name="value"/>, in the order added; an exception stops the rest.
    /// </summary>
    public void Invoke(T value)
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++)
            calls[i](value);
    }
}
