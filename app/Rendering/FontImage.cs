using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// A TrueType font's first 224 characters at the base size and their atlas image with mipmaps, made on the CPU: any
/// thread may make one (the window host makes it on a spare core while the window opens); only the window's thread
/// turns it into a font, uploading the atlas (<see cref="UiPainter"/>).
/// </summary>
internal sealed unsafe class FontImage : IDisposable
{
    public const int BaseSize = 64;
    public const int Padding = 4;
    public const int GlyphCount = 224;

    private FontImage(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Path = path;
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
    }

    public string Path { get; }

    public GlyphInfo* Glyphs { get; private set; }

    public Rectangle* Recs { get; private set; }

    public Image Atlas { get; }

    /// <summary>
    /// The font at the path; null when there is none, it cannot be read or holds no glyphs. Mipmaps are made here: the
    /// GPU's mipmap step cost about 100 ms at start-up under software GL (its first use compiles a shader), the CPU's 20 ms.
    /// </summary>
    public static FontImage? Make(string? path)
    {
        if (path == null) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int[] codepoints = new int[GlyphCount];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        Raylib.ImageMipmaps(ref atlas);
        return new FontImage(path, glyphs, recs, atlas);
    }

    /// <summary>The font, its atlas uploaded (on the window's thread); the glyphs and rectangles pass to it, the image is freed.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Glyphs = Glyphs,
            Recs = Recs,
            Texture = Raylib.LoadTextureFromImage(Atlas),
        };
        Glyphs = null;
        Recs = null;
        Raylib.UnloadImage(Atlas);
        return font;
    }

    /// <summary>Frees what was made when it was never uploaded (the window did not open).</summary>
    public void Dispose()
    {
        if (Glyphs == null) return;
        Raylib.UnloadFontData(Glyphs, GlyphCount);
        Raylib.MemFree(Recs);
        Raylib.UnloadImage(Atlas);
        Glyphs = null;
        Recs = null;
    }
}
