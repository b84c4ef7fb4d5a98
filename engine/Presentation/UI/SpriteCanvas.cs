using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Paints shapes given by their signed distance (negative inside) onto a square of pixels, smoothing each edge over
/// about a pixel. Shape coordinates run from −1 to 1 across the picture, y up. Used once, when a sprite loads.
/// </summary>
internal sealed class SpriteCanvas
{
    private readonly int _size;
    private readonly float[] _pixels;
    private readonly float _pixel;

    public SpriteCanvas(int size, Colour background)
    {
        _size = size;
        _pixel = 2f / size;
        _pixels = new float[size * size * 4];
        // Clear pixels keep a colour so that filtering at an edge blends toward it, not toward black.
        for (int i = 0; i < size * size; i++)
        {
            _pixels[i * 4] = background.R;
            _pixels[i * 4 + 1] = background.G;
            _pixels[i * 4 + 2] = background.B;
        }
    }

    /// <summary>Lays a colour over the picture wherever the shape is, blending over what is there.</summary>
    public void Paint(Func<Vector2, float> shape, Colour colour)
    {
        for (int y = 0; y < _size; y++)
        {
            for (int x = 0; x < _size; x++)
            {
                var p = new Vector2(-1f + (x + 0.5f) * _pixel, 1f - (y + 0.5f) * _pixel);
                float cover = MathX.Clamp01(0.5f - shape(p) / _pixel) * colour.A;
                if (cover <= 0f) continue;
                int i = (y * _size + x) * 4;
                float under = _pixels[i + 3] * (1f - cover);
                float alpha = cover + under;
                _pixels[i] = (colour.R * cover + _pixels[i] * under) / alpha;
                _pixels[i + 1] = (colour.G * cover + _pixels[i + 1] * under) / alpha;
                _pixels[i + 2] = (colour.B * cover + _pixels[i + 2] * under) / alpha;
                _pixels[i + 3] = alpha;
            }
        }
    }

    /// <summary>A shape with a border of another colour round it, <paramref name="border"/> wide.</summary>
    public void Paint(Func<Vector2, float> shape, Colour fill, Colour outline, float border)
    {
        if (border > 0f) Paint(p => shape(p) - border, outline);
        Paint(shape, fill);
    }

    public SpritePixels ToPixels()
    {
        byte[] rgba = new byte[_pixels.Length];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)MathF.Round(MathX.Clamp01(_pixels[i]) * 255f);
        return new SpritePixels(_size, _size, rgba);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float corner)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>A line from a to b with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 ab = b - a;
        float t = MathX.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-9f, ab.LengthSquared()));
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    /// <summary>A closed polygon of any shape (its corners in order, either way round).</summary>
    public static float Polygon(Vector2 p, Vector2[] corners)
    {
        float d = Vector2.DistanceSquared(p, corners[0]);
        float sign = 1f;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i, i++)
        {
            Vector2 e = corners[j] - corners[i], w = p - corners[i];
            Vector2 b = w - e * MathX.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            bool up = p.Y >= corners[i].Y, down = p.Y < corners[j].Y, left = e.X * w.Y > e.Y * w.X;
            if ((up && down && left) || (!up && !down && !left)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
