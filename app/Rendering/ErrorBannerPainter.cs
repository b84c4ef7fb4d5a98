/*
 * Paints the error banner as a panel across the top of the screen, with rows of text on it. Draw
 * finds the banner in the world and paints nothing when it is absent or not showing. When the
 * banner's version or the width differs from the remembered one, Layout refills the shared row
 * list through Wrap. Painting then only walks that list, so each row must already fit.
 */
using System.Numerics;
using System.Text;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// Draws the world's error banner over the top of the game: each message's title and its lines, wrapped to the
/// game's width. The text is laid out again only when the banner or the width changes.
/// </summary>
internal sealed class ErrorBannerPainter
{
    private const float TitleSize = 18f;
    private const float LineSize = 15f;
    private const int Margin = 8;

    private static readonly Color Panel = new(110, 16, 16, 225);
    private static readonly Color Title = new(255, 230, 120, 255);

    private readonly List<(string Text, bool IsTitle)> _lines = new();
    /// <summary>
    /// No real width is -1, so the first showing banner is laid out.
    /// </summary>
    private int _version = -1;
    private int _width = -1;

    public void Draw(World world, Font font, int width)
    {
        ErrorBanner? banner = world.FindSystem<ErrorBanner>();
        if (banner == null || !banner.IsShowing) return;
        if (banner.Version != _version || width != _width) Layout(banner, font, width);

        // Uses the same row steps as the drawing loop: a title and two lines give 16 + 21 + 18 +
        // 18 = 73 pixels.
        float height = Margin * 2;
        foreach (var (_, isTitle) in _lines) height += (isTitle ? TitleSize : LineSize) + 3f;
        Raylib.DrawRectangle(0, 0, width, (int)height, Panel);
        float y = Margin;
        foreach (var (text, isTitle) in _lines)
        {
            Raylib.DrawTextEx(font, text, new Vector2(Margin, y), isTitle ? TitleSize : LineSize, 1f, isTitle ? Title : Color.White);
            y += (isTitle ? TitleSize : LineSize) + 3f;
        }
    }

    private void Layout(ErrorBanner banner, Font font, int width)
    {
        _version = banner.Version;
        _width = width;
        _lines.Clear();
        float room = width - Margin * 2;
        foreach (ErrorBanner.Message message in banner.Messages)
        {
            Wrap(message.Title, font, TitleSize, room, isTitle: true);
            foreach (string line in message.Lines) Wrap(line, font, LineSize, room, isTitle: false);
        }
    }

    /// <summary>Breaks at spaces where it can; a path longer than the width is broken where it must be.</summary>
    private void Wrap(string text, Font font, float size, float room, bool isTitle)
    {
        var line = new StringBuilder();
        foreach (string word in text.Split(' '))
        {
            // Leading spaces split into empty words and vanish here, so indentation is lost.
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 1f).X > room)
            {
                _lines.Add((line.ToString(), isTitle));
                line.Clear();
                candidate = word;
            }
            // Stopping at one character ends the loop even when room is zero or negative.
            while (candidate.Length > 1 && Raylib.MeasureTextEx(font, candidate, size, 1f).X > room)
            {
                int cut = candidate.Length - 1;
                while (cut > 1 && Raylib.MeasureTextEx(font, candidate[..cut], size, 1f).X > room) cut--;
                _lines.Add((candidate[..cut], isTitle));
                candidate = candidate[cut..];
            }
            // The tail of a broken word stays open, so the next word can join its row.
            line.Clear().Append(candidate);
        }
        // Empty text leaves nothing here and adds no row.
        if (line.Length > 0) _lines.Add((line.ToString(), isTitle));
    }
}
