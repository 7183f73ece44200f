using System.Globalization;
using System.Text;

namespace Varnholt.Desktop.Text;

/// <summary>
/// A reusable NUL-terminated UTF-8 copy of some text, for Raylib's pointer overloads: setting the same string again, or
/// a number, allocates nothing (the array only grows when a longer text arrives). Pin it with <c>fixed (byte* p = buffer)</c>.
/// </summary>
public sealed class Utf8TextBuffer
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] _bytes;
    private int _length;
    private string? _source;

    public Utf8TextBuffer(int capacity = 32) => _bytes = new byte[Math.Max(capacity, 1) + 1];

    public Utf8TextBuffer(string text)
        : this(text.Length * 2) => Set(text);

    /// <summary>Bytes of the text, without the terminating NUL.</summary>
    public int Length => _length;

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    /// <summary>The text and its terminating NUL.</summary>
    public ReadOnlySpan<byte> BytesWithTerminator => _bytes.AsSpan(0, _length + 1);

    public ref readonly byte GetPinnableReference() => ref _bytes[0];

    /// <summary>Replaces the text; a no-op when it is the very string set last (UI text changes only with its value).</summary>
    public Utf8TextBuffer Set(string? text)
    {
        if (ReferenceEquals(text, _source) && text is not null)
            return this;
        Clear();
        Append(text.AsSpan());
        _source = text;
        return this;
    }

    /// <summary>Replaces the text with a whole number, formatted without culture and without allocating.</summary>
    public Utf8TextBuffer Set(int value) => Clear().Append(value);

    public Utf8TextBuffer Clear()
    {
        _length = 0;
        _bytes[0] = 0;
        _source = null;
        return this;
    }

    public Utf8TextBuffer Append(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return this;
        EnsureRoom(s_utf8.GetByteCount(text));
        _length += s_utf8.GetBytes(text, _bytes.AsSpan(_length));
        return Terminate();
    }

    public Utf8TextBuffer Append(char c) => Append(new ReadOnlySpan<char>(in c));

    public Utf8TextBuffer Append(int value)
    {
        EnsureRoom(11);
        value.TryFormat(_bytes.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
        return Terminate();
    }

    /// <summary>Appends a number with a .NET format such as "0.0" or "N0" (culture-free).</summary>
    public Utf8TextBuffer Append(float value, ReadOnlySpan<char> format)
    {
        int room = 32;
        while (true)
        {
            EnsureRoom(room);
            if (value.TryFormat(_bytes.AsSpan(_length, room), out int written, format, CultureInfo.InvariantCulture))
            {
                _length += written;
                return Terminate();
            }
            room *= 2;
        }
    }

    public override string ToString() => s_utf8.GetString(Bytes);

    private Utf8TextBuffer Terminate()
    {
        _source = null;
        _bytes[_length] = 0;
        return this;
    }

    private void EnsureRoom(int extra)
    {
        int needed = _length + extra + 1;
        if (needed <= _bytes.Length)
            return;
        Array.Resize(ref _bytes, Math.Max(needed, _bytes.Length * 2));
    }
}
