/*
 * Pins UTF-8 bytes with fixed and hands Raylib the raw pointer, for drawing and for measuring.
 * Raylib reads up to the NUL, so no length is passed along: a Utf8TextBuffer keeps its own
 * terminator, while a bare span goes through CheckTerminated before it is pinned.
 */
using System.Numerics;
using Raylib_cs;

namespace Varnholt.Desktop.Text;

/// <summary>Draws and measures UTF-8 text through Raylib's pointer overloads, which unlike the string ones marshal nothing.</summary>
public static unsafe class TextDrawing
{
    public static void Draw(Font font, Utf8TextBuffer text, Vector2 position, float size, float spacing, Color tint)
    {
        fixed (byte* p = text)
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, tint);
    }

    public static Vector2 Measure(Font font, Utf8TextBuffer text, float size, float spacing)
    {
        fixed (byte* p = text)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    /// <summary>Draws a NUL-terminated slice (the terminator is the slice's last byte).</summary>
    public static void Draw(Font font, ReadOnlySpan<byte> nulTerminated, Vector2 position, float size, float spacing, Color tint)
    {
        CheckTerminated(nulTerminated);
        fixed (byte* p = nulTerminated)
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, tint);
    }

    public static Vector2 Measure(Font font, ReadOnlySpan<byte> nulTerminated, float size, float spacing)
    {
        CheckTerminated(nulTerminated);
        fixed (byte* p = nulTerminated)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    private static void CheckTerminated(ReadOnlySpan<byte> text)
    {
        // The empty test comes first, because text[^1] on an empty span would throw an index error
        // instead. "Hi" has to arrive as 3 bytes, the last of them 0.
        if (text.IsEmpty || text[^1] != 0)
            throw new ArgumentException("the text must end with its NUL terminator", nameof(text));
    }
}
