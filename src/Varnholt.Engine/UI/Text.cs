namespace Varnholt.Engine.UI;

/// <summary>
/// A text widget. With <see cref="RichText"/> on, markup tags are parsed into <see cref="Runs"/> once per change of the
/// string; setting the same string again costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField]
    private string _value = "";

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

    private readonly List<TextRun> _runs = new(1);
    private string _plain = "";
    private bool _parsed;

    /// <summary>The string shown, markup included.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(_value, value, StringComparison.Ordinal))
                return;
            _value = value;
            Changed();
        }
    }

    public void SetText(string value) => Value = value;

    /// <summary>Size of the text in canvas units (line height).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f ? value : _fontSize;
    }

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
        if (_richText)
        {
            UI.RichText.Parse(_value, _runs, out _plain);
        }
        else
        {
            _runs.Clear();
            _plain = _value;
            if (_value.Length > 0)
                _runs.Add(new TextRun(0, _value.Length, FontStyle.Normal, null, null));
        }
        _parsed = true;
    }
}
