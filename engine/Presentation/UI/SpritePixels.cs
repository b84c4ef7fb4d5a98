namespace GearRun.Engine;

/// <summary>
/// A picture as 8-bit RGBA pixels, rows from the top, alpha not premultiplied: what the host uploads for a sprite
/// that has no file behind it.
/// </summary>
public sealed class SpritePixels
{
    public SpritePixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one pixel");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} pixels need {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The pixel at a column and row (row 0 at the top).</summary>
    public Colour this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return Colour.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>The pixel under a point given as fractions of the picture (0…1 across, 0…1 down).</summary>
    public Colour At(float u, float v)
        => this[Math.Clamp((int)(u * Width), 0, Width - 1), Math.Clamp((int)(v * Height), 0, Height - 1)];
}
