using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Text in a widget's rect. With rich text on (the default) the markup of <see cref="RichText"/> colours, sizes and
/// bolds parts of it; a plain label shows its text as written. The markup is read when the text changes.
/// </summary>
public sealed class UiLabel : UiGraphic
{
    private readonly List<RichTextSpan> _spans = new();
    private string _text = "";
    private string _displayText = "";
    private bool _richText = true;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize = 36f;

    public bool Bold;

    public TextAlignment Alignment = TextAlignment.Centre;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            Reparse();
        }
    }

    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            Reparse();
        }
    }

    /// <summary>The text without its markup.</summary>
    public string DisplayText => _displayText;

    public IReadOnlyList<RichTextSpan> Spans => _spans;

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
