namespace Varnholt.Desktop.Text;

/// <summary>
/// UTF-8 copies of the strings the game draws, one per distinct string, so a label drawn every frame is encoded once.
/// When more distinct strings than <see cref="Capacity"/> have been seen the cache starts over.
/// </summary>
public sealed class TextCache(int capacity = 2048)
{
    private readonly Dictionary<string, Utf8TextBuffer> _entries = new(StringComparer.Ordinal);
    private readonly Utf8TextBuffer _number = new(16);

    public int Capacity { get; } = Math.Max(1, capacity);

    public int Count => _entries.Count;

    public Utf8TextBuffer Get(string text)
    {
        if (_entries.TryGetValue(text, out var buffer))
            return buffer;
        if (_entries.Count >= Capacity)
            _entries.Clear();
        buffer = new Utf8TextBuffer(text);
        _entries.Add(text, buffer);
        return buffer;
    }

    /// <summary>A whole number as text, in one shared buffer: draw it before asking for the next number.</summary>
    public Utf8TextBuffer Number(int value) => _number.Set(value);

    public void Clear() => _entries.Clear();
}
