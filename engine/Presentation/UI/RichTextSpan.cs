namespace GearRun.Engine;

/// <summary>
/// A stretch of a rich-text label in one style, as parsed. A null colour takes the label's colour, a size of 0 the
/// label's font size; the factor scales either (from percentages such as &lt;size=50%&gt;).
/// </summary>
public readonly record struct RichTextSpan(string Text, Colour? Colour, float Size, float SizeFactor, bool Bold);
