namespace GearRun.Engine;

/// <summary>A stretch of a label's text in one style, ready to draw: the host measures and places the runs one after another.</summary>
public struct TextRun
{
    public string Text;
    public Colour Colour;

    /// <summary>Font size in screen pixels.</summary>
    public float Size;

    public bool Bold;
}
