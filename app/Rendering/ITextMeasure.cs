namespace GearRun.App;

/// <summary>How wide a stretch of a line's UTF-8 bytes is at a font size, in pixels.</summary>
internal interface ITextMeasure
{
    float Width(byte[] text, int start, int stop, float size);
}
