namespace Varnholt.Engine.UI;

/// <summary>
/// A stretch of text in one style: <see cref="Length"/> characters from <see cref="Start"/> of the widget's string
/// (markup excluded). A missing size or colour means the widget's own.
/// </summary>
public readonly record struct TextRun(int Start, int Length, FontStyle Style, float? Size, Color? Color)
{
    /// <summary>The run's characters within <paramref name="text"/>, the widget's string without markup.</summary>
    public ReadOnlySpan<char> Slice(string text) => text.AsSpan(Start, Length);
}
