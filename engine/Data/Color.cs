namespace GearRun.Engine;

/// <summary>A colour with red, green, blue and alpha in 0…1 (values above 1 are allowed for bright, lit colours).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
}
