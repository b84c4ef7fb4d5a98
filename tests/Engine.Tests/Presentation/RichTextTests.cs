/*
 * Checks how RichText.Parse turns markup into styled spans, and how a UiLabel turns those spans
 * into text runs for drawing. The parser cases compare compact strings, with Describe writing out
 * each span. The label test follows text from markup through DisplayText to the DrawList, where
 * canvas sizes have become pixels and the label's alpha has been applied.
 */
namespace GearRun.Engine.Tests.Presentation;

public class RichTextTests
{
    private static readonly Colour Orange = Colour.FromBytes(0xFF, 0x88, 0x00);

    // Each span written as text|colour|size|factor|bold, colour "-" for the label's own, spans joined by " ; ".
    [Theory]
    [InlineData("LEVEL 7", "LEVEL 7|-|0|1|0")]
    [InlineData("", "")]
    [InlineData("<color=#FF8800>12</color> coins", "12|#FF8800|0|1|0 ;  coins|-|0|1|0")]
    [InlineData("<color=red>WEAK</color>", "WEAK|red|0|1|0")]
    [InlineData("<color=\"#F00\">A</color>", "A|red|0|1|0")]
    [InlineData("<color=#FF000080>half</color>", "half|#FF000080|0|1|0")]
    [InlineData("<b>Hell</b> Ya!", "Hell|-|0|1|1 ;  Ya!|-|0|1|0")]
    [InlineData("<size=60>BIG</size><size=50%>small</size>", "BIG|-|60|1|0 ; small|-|0|0.5|0")]
    [InlineData("<size=80><size=50%>40</size></size>", "40|-|80|0.5|0")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a|red|0|1|0 ; b|blue|0|1|0 ; c|red|0|1|0")]
    [InlineData("<B>loud</B>", "loud|-|0|1|1")]
    [InlineData("<b>no end", "no end|-|0|1|1")]
    [InlineData("a<b></b>b", "ab|-|0|1|0")]
    [InlineData("stray</b> close", "stray close|-|0|1|0")]
    [InlineData("<i>kept</i>", "<i>kept</i>|-|0|1|0")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x|-|0|1|0")]
    [InlineData("<size=-5>x", "<size=-5>x|-|0|1|0")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|-|0|1|0")]
    [InlineData("open <", "open <|-|0|1|0")]
    public void Markup_is_read_into_styled_spans(string text, string expected)
    {
        var spans = new List<RichTextSpan>();
        // Tags the parser does not accept stay in the text as written, while a stray closing tag
        // of a known kind is dropped. Neighbouring text of the same style forms one span, so
        // "a<b></b>b" gives "ab". Size 0 with factor 1 means no size tag applied; nested 80 and
        // 50% are kept apart as 80 and 0.5.
        RichText.Parse(text, spans);
        Assert.Equal(expected, string.Join(" ; ", spans.Select(Describe)));
    }

    private static string Describe(RichTextSpan s)
    {
        // Named colours are matched before the hex form, so #F00 is written as "red". Alpha takes
        // part in the match: #FF000080 is not Red, and its alpha of 128/255 is written as the
        // extra "80".
        string colour = s.Colour switch
        {
            null => "-",
            { } c when c == Colour.Red => "red",
            { } c when c == Colour.Blue => "blue",
            { } c => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}" + (c.A < 1f ? $"{(int)MathF.Round(c.A * 255):X2}" : ""),
        };
        // Invariant formatting writes 0.5 with a point whatever the machine's culture.
        return FormattableString.Invariant($"{s.Text}|{colour}|{s.Size}|{s.SizeFactor}|{(s.Bold ? 1 : 0)}");
    }

    [Fact]
    public void A_label_reads_its_markup_when_the_text_changes_and_draws_runs_in_pixels()
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960; // half the reference: canvas units are half a pixel
        UiLabel label = null!, plain = null!;
        host.Load("Hud", scene =>
        {
            var canvas = Ui.ScreenCanvas(scene).SceneObject;
            label = Ui.Child(canvas, "Coins").AddComponent<UiLabel>();
            label.FontSize = 40;
            label.Colour = Colour.White.WithAlpha(0.5f);
            label.Text = "<color=#FF8800>12</color> <b><size=80>coins</size></b>";
            plain = Ui.Child(canvas, "Fps").AddComponent<UiLabel>();
            plain.RichText = false;
            plain.Text = "<b>60</b> FPS";
        });
        host.Step(2);
        // DisplayText is the text without its accepted tags. Switching RichText below changes it
        // at once, with no step between.
        Assert.Equal("12 coins", label.DisplayText);
        Assert.Equal("<b>60</b> FPS", plain.DisplayText);
        plain.RichText = true;
        Assert.Equal("60 FPS", plain.DisplayText);
        plain.RichText = false;
        label.Text = "<color=#FF8800>12</color> <b><size=80>coins</size></b>"; // the same text again: nothing changes
        host.Step();

        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        UiDraw draw = list.Ui[0];
        Assert.Equal(UiDrawKind.Text, draw.Kind);
        // The markup splits into "12", the space between the tags, and "coins".
        Assert.Equal(3, draw.RunCount);
        // Runs of different draws share one list, and each draw points to its own stretch by first
        // index and count.
        ReadOnlySpan<TextRun> runs = list.TextRuns.Slice(draw.FirstRun, draw.RunCount);
        // The label's font size of 40 becomes 40 × 0.5 = 20 pixels; the tagged size of 80 becomes
        // 40.
        Assert.Equal(("12", 20f, false), (runs[0].Text, runs[0].Size, runs[0].Bold));
        // A colour from markup replaces the label's colour but still takes on its alpha of 0.5.
        Assert.Equal(Orange.WithAlpha(0.5f), runs[0].Colour);
        Assert.Equal((" ", Colour.White.WithAlpha(0.5f)), (runs[1].Text, runs[1].Colour));
        Assert.Equal(("coins", 40f, true), (runs[2].Text, runs[2].Size, runs[2].Bold));
        // With markup off, the whole string is one run, tags included.
        Assert.Equal("<b>60</b> FPS", list.TextRuns[list.Ui[1].FirstRun].Text);
    }
}
