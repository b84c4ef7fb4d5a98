using System.Numerics;
using System.Text;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// Draws the widgets of a frame's draw list in order, world canvases first, then the screen: images (plain,
/// with a picture, cut by a fill, or a radial sector of one) and labels whose runs carry their own colours and
/// sizes, laid out one after another, wrapped between words to the widget's width, aligned in its rect, turned with
/// it, and bordered when the label asks for an outline.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable, ITextMeasure
{
    private const int FontBaseSize = FontImage.BaseSize;
    private const int RadialSteps = 64;
    private const int MaxOutlineSteps = 16;

    private readonly Dictionary<SpriteAsset, Texture2D> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly string? _contentRoot;
    private readonly bool _ownsFont;
    private Segment[] _segments = new Segment[64];
    private Vector2[] _lines = new Vector2[16];
    // A label's text as the font functions want it, each line of each run as UTF-8 with a zero after it, written
    // afresh for each label into this one array: a label whose text changes (a counter, the frame rate) then
    // allocates nothing here, where a copy kept per string allocated for every new one.
    private byte[] _bytes = new byte[1024];
    private readonly int[] _glyphIndex = NewGlyphIndex();

    private struct Segment
    {
        public int Run;

        /// <summary>The bytes this segment draws, in the label's text bytes: from Start up to Stop.</summary>
        public int Start;
        public int Stop;
        public int Line;
        public float X;
        public float Width;
        public float Size;
    }

    /// <param name="font">The font's image made beforehand (on any thread); null for the window's built-in font.</param>
    public UiPainter(FontImage? font, string? contentRoot)
    {
        _contentRoot = contentRoot;
        Font = Raylib.GetFontDefault();
        if (font != null)
        {
            Font made = font.Upload();
            if (made.Texture.Id != 0 && made.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(made.Texture, TextureFilter.Trilinear);
                Font = made;
                FontPath = font.Path;
                _ownsFont = true;
            }
        }
    }

    public Font Font { get; }

    private static int[] NewGlyphIndex()
    {
        var table = new int[256];
        Array.Fill(table, -1);
        return table;
    }

    /// <summary>The TrueType file in use; null when the built-in font is.</summary>
    public string? FontPath { get; }

    public void Draw(DrawList list)
    {
        Rlgl.DisableBackfaceCulling();
        ReadOnlySpan<UiDraw> items = list.Ui;
        ReadOnlySpan<TextRun> runs = list.TextRuns;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UiDraw item = ref items[i];
            if (item.Colour.A <= 0f) continue;
            if (item.Kind == UiDrawKind.Text) DrawText(item, runs);
            else if (item.Fill == FillMode.Radial && item.FillAmount < 1f) DrawRadial(item);
            else DrawQuad(item);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private uint TextureOf(SpriteAsset? sprite)
    {
        if (sprite == null) return Rlgl.GetTextureIdDefault();
        if (!_sprites.TryGetValue(sprite, out Texture2D texture))
        {
            texture = sprite.Pixels is { } pixels ? Upload(pixels) : LoadFile(sprite.Path);
            _sprites.Add(sprite, texture);
        }
        return texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault();
    }

    private Texture2D LoadFile(string relative)
    {
        string path = _contentRoot != null ? Path.Combine(_contentRoot, relative) : relative;
        // A missing picture shows as a plain quad in its colour, which is easy to spot and never fatal.
        Texture2D texture = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// A painted picture, with mipmaps: an icon drawn at a quarter of its size at 540×960 stays smooth. They are made
    /// on the CPU, on a copy the window library owns: 2 ms a picture, where the GPU's first took 100 ms under software GL.
    /// </summary>
    private static Texture2D Upload(SpritePixels pixels)
    {
        Image image;
        fixed (byte* data = pixels.Rgba)
        {
            image = Raylib.ImageCopy(new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        Raylib.ImageMipmaps(ref image);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private void DrawQuad(in UiDraw item)
    {
        Color c = MeshCache.ToColor(item.Colour);
        Vector4 uv = item.Uv;
        Rlgl.SetTexture(TextureOf(item.Sprite));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(item.TopLeft.X, item.TopLeft.Y);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Rlgl.Vertex2f(item.BottomLeft.X, item.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Rlgl.Vertex2f(item.BottomRight.X, item.BottomRight.Y);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Rlgl.Vertex2f(item.TopRight.X, item.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A fan from the centre, clockwise from straight up, out to the rect's edge.</summary>
    private void DrawRadial(in UiDraw item)
    {
        float amount = MathX.Clamp01(item.FillAmount);
        if (amount <= 0f) return;
        Color c = MeshCache.ToColor(item.Colour);
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * amount));
        Rlgl.SetTexture(TextureOf(item.Sprite));
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 previous = EdgePoint(0f);
        for (int s = 1; s <= steps; s++)
        {
            Vector2 next = EdgePoint(MathF.Min(s / (float)RadialSteps, amount) * MathF.Tau);
            Corner(item, new Vector2(0.5f, 0.5f));
            Corner(item, previous);
            Corner(item, next);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at an angle (clockwise from up) leaves the unit square, v down.</summary>
    internal static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float reach = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * reach;
    }

    private static void Corner(in UiDraw item, Vector2 p)
    {
        Vector4 uv = item.Uv;
        Rlgl.TexCoord2f(uv.X + (uv.Z - uv.X) * p.X, uv.Y + (uv.W - uv.Y) * p.Y);
        Vector2 top = Vector2.Lerp(item.TopLeft, item.TopRight, p.X);
        Vector2 bottom = Vector2.Lerp(item.BottomLeft, item.BottomRight, p.X);
        Vector2 at = Vector2.Lerp(top, bottom, p.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private void DrawText(in UiDraw item, ReadOnlySpan<TextRun> runs)
    {
        Vector2 across = item.TopRight - item.TopLeft, down = item.BottomLeft - item.TopLeft;
        float width = across.Length(), height = down.Length();
        if (width <= 0f || height <= 0f) return;
        Vector2 ux = across / width, uy = down / height;

        // First pass: measure the segments and the lines they make, breaking between words where a line is full.
        int segments = 0, lineCount = 1, used = 0;
        _lines[0] = Vector2.Zero;
        for (int r = 0; r < item.RunCount; r++)
        {
            ref readonly TextRun run = ref runs[item.FirstRun + r];
            if (string.IsNullOrEmpty(run.Text) || run.Size <= 0f) continue;
            ReadOnlySpan<char> rest = run.Text;
            for (int p = 0; ; p++)
            {
                if (p > 0) NewLine(ref lineCount, run.Size);
                int newline = rest.IndexOf('\n');
                ReadOnlySpan<char> part = newline < 0 ? rest : rest[..newline];
                if (part.EndsWith("\r")) part = part[..^1];
                int start = used, end = Encode(part, ref used);
                byte[] bytes = _bytes;
                while (true)
                {
                    int stop = item.Wrap ? TextWrap.Fit(bytes, start, end, run.Size, width - _lines[lineCount - 1].X, _lines[lineCount - 1].X > 0f, this) : end;
                    if (stop < 0)
                    {
                        // Nothing fits beside what the line holds already: this part starts a fresh line.
                        NewLine(ref lineCount, run.Size);
                        start = TextWrap.SkipSpaces(bytes, start, end);
                        continue;
                    }
                    AddSegment(ref segments, r, start, stop, lineCount - 1, Width(bytes, start, stop, run.Size), run.Size);
                    if (stop >= end) break;
                    start = TextWrap.SkipSpaces(bytes, stop, end);
                    if (start >= end) break;
                    NewLine(ref lineCount, run.Size);
                }
                if (newline < 0) break;
                rest = rest[(newline + 1)..];
            }
        }
        float block = 0f;
        for (int l = 0; l < lineCount; l++) block += _lines[l].Y;

        int column = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float top = row == 0 ? 0f : row == 1 ? (height - block) * 0.5f : height - block;
        float border = item.OutlineWidth;
        Color outline = MeshCache.ToColor(item.OutlineColour);

        Span<Vector2> offsets = stackalloc Vector2[2 * MaxOutlineSteps];
        // Second pass, twice when there is a border: every border first, so no letter's border covers its neighbour.
        for (int layer = border > 0f ? 0 : 1; layer < 2; layer++)
        {
            float lineTop = top;
            int current = 0;
            for (int s = 0; s < segments; s++)
            {
                ref Segment seg = ref _segments[s];
                while (current < seg.Line) lineTop += _lines[current++].Y;
                Vector2 line = _lines[seg.Line];
                float left = column == 0 ? 0f : column == 1 ? (width - line.X) * 0.5f : width - line.X;
                Vector2 at = item.TopLeft + ux * (left + seg.X) + uy * (lineTop + line.Y - seg.Size);
                ref readonly TextRun run = ref runs[item.FirstRun + seg.Run];
                byte[] bytes = _bytes;
                Vector2 bold = run.Bold ? ux * MathF.Max(1f, seg.Size * 0.035f) : Vector2.Zero;
                int copies;
                Color colour;
                if (layer == 0)
                {
                    // Copies of the text all round: enough of them that a thick border has no gaps.
                    int steps = border > 2.5f ? MaxOutlineSteps : 8;
                    copies = 0;
                    for (int k = 0; k < steps; k++)
                    {
                        float a = MathF.Tau * k / steps;
                        Vector2 offset = (ux * MathF.Cos(a) + uy * MathF.Sin(a)) * border;
                        offsets[copies++] = offset;
                        if (run.Bold) offsets[copies++] = offset + bold;
                    }
                    colour = outline;
                }
                else
                {
                    offsets[0] = Vector2.Zero;
                    offsets[1] = bold;
                    copies = run.Bold ? 2 : 1;
                    colour = MeshCache.ToColor(run.Colour);
                }
                DrawGlyphs(bytes, seg.Start, seg.Stop, at, ux, seg.Size, colour, offsets[..copies]);
            }
        }
        Rlgl.SetTexture(0);
    }

    private void NewLine(ref int lineCount, float size)
    {
        if (lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[lineCount++] = new Vector2(0f, size);
    }

    /// <summary>Writes a line as UTF-8 with a zero after it at <paramref name="used"/>; returns where the zero is.</summary>
    private int Encode(ReadOnlySpan<char> line, ref int used)
    {
        int needed = used + Encoding.UTF8.GetByteCount(line) + 1;
        // Only a label longer than any before grows it.
        if (needed > _bytes.Length) Array.Resize(ref _bytes, Math.Max(needed, _bytes.Length * 2));
        int end = used + Encoding.UTF8.GetBytes(line, _bytes.AsSpan(used));
        _bytes[end] = 0;
        used = end + 1;
        return end;
    }

    private void AddSegment(ref int segments, int run, int start, int stop, int line, float width, float size)
    {
        if (segments == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        ref Segment seg = ref _segments[segments++];
        seg.Run = run;
        seg.Start = start;
        seg.Stop = stop;
        seg.Line = line;
        ref Vector2 l = ref _lines[line];
        seg.X = l.X;
        seg.Width = width;
        seg.Size = size;
        l.X += width;
        l.Y = MathF.Max(l.Y, size);
    }

    /// <summary>
    /// Measures the bytes from start up to stop as the font functions measure a line (each character's advance, one
    /// spacing between characters), with the glyphs looked up in the table: every label is measured every frame, and
    /// a wrapped one once a word, which through the font functions meant a search through the font per character.
    /// </summary>
    public float Width(byte[] text, int start, int stop, float size)
    {
        if (stop <= start) return 0f;
        Font font = Font;
        float advance = 0f;
        int characters = 0;
        fixed (byte* p = text)
        {
            for (int i = start; i < stop; characters++)
            {
                int codepoint = NextCodepoint(p, ref i);
                int index = GlyphIndex(codepoint);
                int glyphAdvance = font.Glyphs[index].AdvanceX;
                advance += glyphAdvance > 0 ? glyphAdvance : font.Recs[index].Width + font.Glyphs[index].OffsetX;
            }
        }
        return advance * (size / font.BaseSize) + (characters - 1) * Spacing(size);
    }

    /// <summary>The character at byte i, and i moved past it.</summary>
    private static int NextCodepoint(byte* p, ref int i)
    {
        if (p[i] < 0x80) return p[i++];
        int length = 1;
        int codepoint = Raylib.GetCodepointNext((sbyte*)(p + i), &length);
        i += Math.Max(1, length);
        return codepoint;
    }

    /// <summary>
    /// The bytes from start up to stop laid out as the font functions lay them out, each glyph's quad worked out
    /// once and put down at every offset: an outlined label is 8 or 16 copies of its text, and drawing each copy
    /// through the font functions looked every glyph up again (a search through the font) and moved every vertex
    /// through the matrix stack. Copies in one colour blend the same in any order, so a glyph's copies go together.
    /// </summary>
    private void DrawGlyphs(byte[] text, int start, int stop, Vector2 at, Vector2 ux, float size, Color colour, ReadOnlySpan<Vector2> offsets)
    {
        Font font = Font;
        float scale = size / font.BaseSize, spacing = Spacing(size), padding = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        // The text's own axes as a turn of the matrix stack would give them: along the baseline and square to it.
        Vector2 uy = new(-ux.Y, ux.X);
        float x = 0f;
        fixed (byte* p = text)
        {
            for (int i = start; i < stop;)
            {
                int codepoint = NextCodepoint(p, ref i);
                int index = GlyphIndex(codepoint);
                GlyphInfo glyph = font.Glyphs[index];
                Rectangle rec = font.Recs[index];
                if (codepoint != ' ' && codepoint != '\t')
                {
                    float left = x + (glyph.OffsetX - padding) * scale, top = (glyph.OffsetY - padding) * scale;
                    float w = (rec.Width + 2f * padding) * scale, h = (rec.Height + 2f * padding) * scale;
                    Vector2 tl = at + ux * left + uy * top, right = ux * w, down = uy * h;
                    float u0 = (rec.X - padding) / texW, v0 = (rec.Y - padding) / texH;
                    float u1 = (rec.X + rec.Width + padding) / texW, v1 = (rec.Y + rec.Height + padding) / texH;
                    Rlgl.CheckRenderBatchLimit(4 * offsets.Length);
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                    for (int c = 0; c < offsets.Length; c++)
                    {
                        Vector2 o = tl + offsets[c];
                        Rlgl.TexCoord2f(u0, v0);
                        Rlgl.Vertex2f(o.X, o.Y);
                        Rlgl.TexCoord2f(u0, v1);
                        Rlgl.Vertex2f(o.X + down.X, o.Y + down.Y);
                        Rlgl.TexCoord2f(u1, v1);
                        Rlgl.Vertex2f(o.X + down.X + right.X, o.Y + down.Y + right.Y);
                        Rlgl.TexCoord2f(u1, v0);
                        Rlgl.Vertex2f(o.X + right.X, o.Y + right.Y);
                    }
                    Rlgl.End();
                }
                x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
            }
        }
    }

    /// <summary>The font's glyph for a character; the first 256 are looked up once, not searched for each time.</summary>
    private int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint >= (uint)_glyphIndex.Length) return Raylib.GetGlyphIndex(Font, codepoint);
        int index = _glyphIndex[codepoint];
        if (index < 0) _glyphIndex[codepoint] = index = Raylib.GetGlyphIndex(Font, codepoint);
        return index;
    }

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        foreach (Texture2D t in _sprites.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        if (_ownsFont) Raylib.UnloadFont(Font);
    }
}
