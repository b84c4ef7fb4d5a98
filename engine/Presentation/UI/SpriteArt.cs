using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The pictures the engine draws itself, so the HUD's icons need no image files: each from three colours (the
/// main fill, a shade for rims and marks, and the outline that keeps it readable on any background).
/// </summary>
public static class SpriteArt
{
    public const int MinSize = 8;
    public const int MaxSize = 1024;

    /// <summary>How many pictures <see cref="Kept"/> holds at most before it lets them all go (an editor trying colours).</summary>
    private const int MostKept = 64;

    private static readonly Dictionary<(SpritePicture, int, Colour, Colour, Colour), Lazy<SpritePixels>> KeptPictures = new();

    /// <summary>
    /// The picture of these settings, painted once for the process (when its value is first asked for) and kept:
    /// each level load makes its sprites afresh, and every one with the same settings shares these pixels, which
    /// nobody writes to. The settings must be sound (<see cref="SpriteAsset.SettingsProblem"/>).
    /// </summary>
    public static Lazy<SpritePixels> Kept(SpritePicture picture, int size, Colour fill, Colour shade, Colour outline)
    {
        lock (KeptPictures)
        {
            var key = (picture, size, fill, shade, outline);
            if (KeptPictures.TryGetValue(key, out Lazy<SpritePixels>? kept)) return kept;
            if (KeptPictures.Count >= MostKept) KeptPictures.Clear();
            kept = new Lazy<SpritePixels>(() => Paint(picture, size, fill, shade, outline), LazyThreadSafetyMode.ExecutionAndPublication);
            KeptPictures.Add(key, kept);
            return kept;
        }
    }

    public static SpritePixels Paint(SpritePicture picture, int size, Colour fill, Colour shade, Colour outline)
    {
        if (picture == SpritePicture.File) throw new ArgumentException("a picture file is loaded by the host, not painted", nameof(picture));
        if (size < MinSize || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"a painted picture is {MinSize} to {MaxSize} pixels across, not {size}");
        var canvas = new SpriteCanvas(size, outline);
        switch (picture)
        {
            case SpritePicture.Coin: Coin(canvas, fill, shade, outline); break;
            case SpritePicture.Shield: Shield(canvas, fill, shade, outline); break;
            case SpritePicture.Hand: Hand(canvas, Vector2.Zero, 1f, fill, shade, outline); break;
            case SpritePicture.Tap: Tap(canvas, fill, shade, outline); break;
            case SpritePicture.Shirt: Shirt(canvas, fill, shade, outline); break;
            default: throw new ArgumentOutOfRangeException(nameof(picture), picture, "no such picture");
        }
        return canvas.ToPixels();
    }

    private static void Coin(SpriteCanvas canvas, Colour fill, Colour shade, Colour outline)
    {
        canvas.Paint(p => SpriteCanvas.Circle(p, Vector2.Zero, 0.9f), shade, outline, 0.07f);
        canvas.Paint(p => SpriteCanvas.Circle(p, Vector2.Zero, 0.7f), fill);
        Vector2[] star = Star(Vector2.Zero, 0.46f, 0.2f);
        canvas.Paint(p => SpriteCanvas.Polygon(p, star), shade);
        // A glint on the upper left, the side the light comes from.
        canvas.Paint(p => SpriteCanvas.Capsule(p, new Vector2(-0.5f, 0.2f), new Vector2(-0.25f, 0.5f), 0.05f), Colour.White.WithAlpha(0.7f));
    }

    private static void Shield(SpriteCanvas canvas, Colour fill, Colour shade, Colour outline)
    {
        Vector2[] outer = ShieldOutline(0.72f, 0.8f, -0.92f);
        Vector2[] inner = ShieldOutline(0.5f, 0.6f, -0.64f);
        canvas.Paint(p => SpriteCanvas.Polygon(p, outer) - 0.02f, fill, outline, 0.08f);
        canvas.Paint(p => SpriteCanvas.Polygon(p, inner), shade);
        canvas.Paint(p => MathF.Max(SpriteCanvas.Polygon(p, inner),
            MathF.Min(SpriteCanvas.RoundBox(p, new Vector2(0f, 0.02f), new Vector2(0.09f, 0.7f), 0.02f),
                SpriteCanvas.RoundBox(p, new Vector2(0f, 0.2f), new Vector2(0.6f, 0.09f), 0.02f))), fill);
    }

    private static void Tap(SpriteCanvas canvas, Colour fill, Colour shade, Colour outline)
    {
        Vector2 tip = new(-0.09f, 0.47f);
        canvas.Paint(p => SpriteCanvas.Ring(p, tip, 0.42f, 0.045f), shade.WithAlpha(shade.A * 0.55f), outline.WithAlpha(outline.A * 0.5f), 0.03f);
        canvas.Paint(p => SpriteCanvas.Ring(p, tip, 0.26f, 0.05f), shade, outline, 0.03f);
        Hand(canvas, new Vector2(0.04f, -0.22f), 0.78f, fill, shade, outline);
    }

    private static void Shirt(SpriteCanvas canvas, Colour fill, Colour shade, Colour outline)
    {
        Vector2[] shirt =
        [
            new(-0.28f, 0.66f), new(-0.84f, 0.38f), new(-0.64f, -0.02f), new(-0.44f, 0.08f), new(-0.44f, -0.76f),
            new(0.44f, -0.76f), new(0.44f, 0.08f), new(0.64f, -0.02f), new(0.84f, 0.38f), new(0.28f, 0.66f),
            new(0.14f, 0.5f), new(0f, 0.46f), new(-0.14f, 0.5f),
        ];
        canvas.Paint(p => SpriteCanvas.Polygon(p, shirt), fill, outline, 0.08f);
        canvas.Paint(p => MathF.Max(SpriteCanvas.Polygon(p, shirt) + 0.04f,
            SpriteCanvas.RoundBox(p, new Vector2(0f, -0.12f), new Vector2(0.6f, 0.1f), 0.01f)), shade);
    }

    /// <summary>
    /// A hand pointing up, drawn part by part so that each part's outline separates it from the one before: the
    /// palm, the three folded fingers, the thumb, the index finger, the cuff. At scale 1 its fingertip is near the
    /// top edge and its cuff at the bottom.
    /// </summary>
    private static void Hand(SpriteCanvas canvas, Vector2 offset, float scale, Colour fill, Colour shade, Colour outline)
    {
        float border = 0.06f * scale;
        void Part(Func<Vector2, float> shape, Colour colour) => canvas.Paint(p => shape((p - offset) / scale) * scale, colour, outline, border);

        Part(p => SpriteCanvas.RoundBox(p, new Vector2(0.1f, -0.32f), new Vector2(0.42f, 0.36f), 0.22f), fill);
        for (int i = 0; i < 3; i++)
        {
            float x = 0.06f + i * 0.2f;
            Part(p => SpriteCanvas.Capsule(p, new Vector2(x, -0.05f), new Vector2(x, 0.1f), 0.12f), fill);
        }
        Part(p => SpriteCanvas.Capsule(p, new Vector2(-0.22f, -0.45f), new Vector2(-0.5f, -0.12f), 0.13f), fill);
        Part(p => SpriteCanvas.Capsule(p, new Vector2(-0.17f, -0.25f), new Vector2(-0.17f, 0.72f), 0.16f), fill);
        Part(p => SpriteCanvas.RoundBox(p, new Vector2(0.1f, -0.8f), new Vector2(0.38f, 0.12f), 0.05f), shade);
    }

    private static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI * i / 5f;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * r;
        }
        return corners;
    }

    /// <summary>A flat top with a notch in its middle, straight sides, and curves meeting in a point below.</summary>
    private static Vector2[] ShieldOutline(float halfWidth, float top, float bottom)
    {
        const int Curve = 10;
        float shoulder = top - (top - bottom) * 0.42f;
        var corners = new List<Vector2> { new(-halfWidth, top), new(0f, top - 0.08f), new(halfWidth, top), new(halfWidth, shoulder) };
        for (int i = 1; i < Curve; i++)
        {
            float t = i / (float)Curve;
            // The side bows out as it sweeps down to the point.
            float x = halfWidth * (1f - t * t);
            float y = shoulder + (bottom - shoulder) * t;
            corners.Add(new Vector2(x, y));
        }
        corners.Add(new Vector2(0f, bottom));
        for (int i = Curve - 1; i >= 1; i--)
        {
            float t = i / (float)Curve;
            corners.Add(new Vector2(-halfWidth * (1f - t * t), shoulder + (bottom - shoulder) * t));
        }
        corners.Add(new Vector2(-halfWidth, shoulder));
        return corners.ToArray();
    }
}
