namespace Varnholt.Engine.UI;

/// <summary>
/// A text widget. With <see cref="RichText"/> on, markup tags are parsed into <see cref="Runs"/> once per change of the
/// string; setting the same string again costs nothing.
/// <para>
/// A text that shows numbers changing all the time (a gold total, a health count) can be given as a format and its
/// numbers instead (<see cref="SetFormat(IFormatProvider?, TextFormat, TextNumber, TextNumber)"/>): the string is
/// only made when someone reads <see cref="Value"/>, and a renderer writes the text straight into its own buffer with
/// <see cref="TryWriteValue"/>, so the numbers change without allocating.
/// </para>
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>A format and its numbers whose string has not been made yet; a plain value struct so a clone keeps it.</summary>
    private struct Formatted
    {
        public TextFormat? Format;
        public IFormatProvider? Provider;
        public TextNumber First;
        public TextNumber Second;
        public bool Pending;
    }

    [SerializeField]
    private string _value = "";

    [SerializeField]
    private Formatted _formatted;

    [SerializeField]
    private float _fontSize = 24f;

    [SerializeField]
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    [SerializeField]
    private FontStyle _fontStyle = FontStyle.Normal;

    [SerializeField]
    private bool _richText = true;

    [SerializeField]
    private bool _wrap;

    [SerializeField]
    private bool _shrinkToFit;

    private readonly List<TextRun> _runs = new(1);
    private string _plain = "";
    private bool _parsed;

    /// <summary>The string shown, markup included.</summary>
    public string Value
    {
        get
        {
            if (_formatted.Pending)
            {
                _value = _formatted.Format!.ToString(_formatted.Provider, _formatted.First, _formatted.Second);
                _formatted.Pending = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (_formatted.Format is not null)
            {
                bool same = string.Equals(Value, value, StringComparison.Ordinal);
                _formatted = default;
                if (same)
                    return;
            }
            else if (string.Equals(_value, value, StringComparison.Ordinal))
            {
                return;
            }
            _value = value;
            Changed();
        }
    }

    /// <summary>Sets <see cref="Value"/>: the same string again costs nothing.</summary>
    public void SetText(string value) => Value = value;

    /// <summary>Nothing to show; unlike reading <see cref="Value"/>, asking makes no string of a format.</summary>
    public bool IsEmpty => _formatted.Format is { } format ? format.Format.Length == 0 : _value.Length == 0;

    /// <summary>
    /// Shows <paramref name="format"/> with its arguments {0} and {1}, as <see cref="string.Format(IFormatProvider?, string, object?, object?)"/>
    /// would print them; the same format and numbers again cost nothing, and nothing is allocated until
    /// <see cref="Value"/> is read.
    /// </summary>
    public void SetFormat(IFormatProvider? provider, TextFormat format, TextNumber first, TextNumber second = default)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (ReferenceEquals(_formatted.Format, format) && ReferenceEquals(_formatted.Provider, provider) && _formatted.First == first && _formatted.Second == second)
            return;
        _formatted = new Formatted { Format = format, Provider = provider, First = first, Second = second, Pending = true };
        Changed();
    }

    /// <summary>
    /// Writes the text shown into <paramref name="destination"/> without making a string, when it comes from a format
    /// with no markup in it. False otherwise, or when the destination is too short (<paramref name="charsWritten"/> is
    /// then 0): read <see cref="PlainText"/> instead.
    /// </summary>
    public bool TryWriteValue(Span<char> destination, out int charsWritten)
    {
        charsWritten = 0;
        if (!CanWriteValue)
            return false;
        if (_formatted.Format!.TryWrite(destination, _formatted.Provider, _formatted.First, _formatted.Second, out charsWritten))
            return true;
        charsWritten = 0;
        return false;
    }

    /// <summary>True when <see cref="TryWriteValue"/> can write the text: it comes from a format without markup.</summary>
    public bool CanWriteValue =>
        _formatted.Format is { } format && !(_richText && format.HasMarkup);

    /// <summary>Size of the text in canvas units (line height).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f ? value : _fontSize;
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Style of the whole text; markup adds to it.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    /// <summary>Whether markup tags are read as styling (and hidden) or shown as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            Changed();
        }
    }

    /// <summary>Break lines at word boundaries to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    /// <summary>Draw the text smaller when it would not fit its rectangle at its size (a long number in a narrow box).</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => _shrinkToFit = value;
    }

    /// <summary>Counts changes of what is shown, so a renderer can keep encoded text until it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The text without markup; <see cref="Runs"/> index into it.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    /// <summary>The styled runs of <see cref="PlainText"/> in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    /// <summary>How many styled runs <see cref="PlainText"/> has; reads without listing them.</summary>
    public int RunCount
    {
        get
        {
            EnsureParsed();
            return _runs.Count;
        }
    }

    /// <summary>Run <paramref name="index"/>, without an enumerator.</summary>
    public TextRun GetRun(int index)
    {
        EnsureParsed();
        return _runs[index];
    }

    private void Changed()
    {
        _parsed = false;
        Version++;
    }

    private void EnsureParsed()
    {
        if (_parsed)
            return;
        string value = Value;
        if (_richText)
        {
            UI.RichText.Parse(value, _runs, out _plain);
        }
        else
        {
            _runs.Clear();
            _plain = value;
            if (value.Length > 0)
                _runs.Add(new TextRun(0, value.Length, FontStyle.Normal, null, null));
        }
        _parsed = true;
    }
}
