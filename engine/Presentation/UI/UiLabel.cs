using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Text in a widget's rect. With rich text on (the default) the markup of <see cref="RichText"/> colours, sizes and
/// bolds parts of it; a plain label shows its text as written. The markup is read when the text changes, not per frame.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private readonly List<RichTextSpan> _spans = new();
    private string _displayText = "";
    private string? _parsedText;
    private bool _parsedRich;

    [Setting] private string _text = "";
    [Setting] private bool _richText = true;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 36f;

    public bool Bold;

    public TextAlignment Alignment = TextAlignment.Centre;

    /// <summary>Words that do not fit the rect's width go on to the next line; a line break in the text always does.</summary>
    public bool Wrap = true;

    /// <summary>
    /// Width of a border round every letter, in canvas units; 0 draws none. Text over the scene (an enemy's name on
    /// the sky, a gauge's word on the sand) needs one to stay readable whatever lies behind it.
    /// </summary>
    public float OutlineWidth;

    /// <summary>The border's colour; its alpha is multiplied by the label's, so a fading label fades its border too.</summary>
    public Colour OutlineColour = new(0.05f, 0.05f, 0.1f);

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public bool RichText
    {
        get => _richText;
        set => _richText = value;
    }

    /// <summary>The text without its markup.</summary>
    public string DisplayText
    {
        get
        {
            EnsureParsed();
            return _displayText;
        }
    }

    public IReadOnlyList<RichTextSpan> Spans
    {
        get
        {
            EnsureParsed();
            return _spans;
        }
    }

    /// <summary>
    /// The text is a designer setting that content files and copies write straight into the field, so the markup
    /// is read on the first look after a change rather than in the setter; a frame with no change costs a compare.
    /// </summary>
    private void EnsureParsed()
    {
        if (ReferenceEquals(_parsedText, _text) && _parsedRich == _richText) return;
        bool same = _parsedRich == _richText && string.Equals(_parsedText, _text, StringComparison.Ordinal);
        _parsedText = _text;
        _parsedRich = _richText;
        if (!same) Reparse();
    }

    private void Reparse()
    {
        if (_richText)
        {
            Engine.RichText.Parse(_text, _spans);
        }
        else
        {
            _spans.Clear();
            if (_text.Length > 0) _spans.Add(new RichTextSpan(_text, null, 0f, 1f, false));
        }
        if (_spans.Count == 1)
        {
            _displayText = _spans[0].Text;
            return;
        }
        var all = new StringBuilder();
        for (int i = 0; i < _spans.Count; i++) all.Append(_spans[i].Text);
        _displayText = all.ToString();
    }
}
