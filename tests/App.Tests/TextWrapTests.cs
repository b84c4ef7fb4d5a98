using System.Text;

namespace GearRun.App.Tests;

public sealed class TextWrapTests
{
    /// <summary>Every byte one unit wide, so widths are counts of characters.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public float Width(byte[] text, int start, int stop, float size) => stop - start;
    }

    /// <summary>Breaks a text the way the painter does, one line per entry.</summary>
    private static string[] Lines(string text, float width, float alreadyOnLine = 0f)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text + "\0");
        int start = 0, end = bytes.Length - 1;
        var lines = new List<string>();
        float used = alreadyOnLine;
        while (start < end)
        {
            int stop = TextWrap.Fit(bytes, start, end, 1f, width - used, used > 0f, new Monospace());
            if (stop < 0)
            {
                lines.Add("");
                used = 0f;
                start = TextWrap.SkipSpaces(bytes, start, end);
                continue;
            }
            lines.Add(Encoding.UTF8.GetString(bytes, start, stop - start));
            used = 0f;
            start = TextWrap.SkipSpaces(bytes, stop, end);
        }
        return lines.ToArray();
    }

    [Theory]
    [InlineData("HOLD AND DRAG TO STEER", 30f, new[] { "HOLD AND DRAG TO STEER" })]
    [InlineData("HOLD AND DRAG TO STEER", 13f, new[] { "HOLD AND DRAG", "TO STEER" })]
    [InlineData("HOLD AND DRAG TO STEER", 8f, new[] { "HOLD AND", "DRAG TO", "STEER" })]
    [InlineData("HOLD  AND", 6f, new[] { "HOLD", "AND" })] // spaces at a break are dropped, not carried over
    [InlineData("UNBREAKABLEWORD IS LONG", 6f, new[] { "UNBREAKABLEWORD", "IS", "LONG" })] // a long word stands alone, uncut
    [InlineData("ÉLAN ÉTÉ", 6f, new[] { "ÉLAN", "ÉTÉ" })] // breaks fall between characters of several bytes
    public void Lines_break_after_the_last_whole_word_that_fits(string text, float width, string[] expected)
        => Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void A_run_that_cannot_put_a_word_beside_the_text_before_it_starts_a_new_line()
    {
        // Ten units wide, eight already used by an earlier run of the label.
        Assert.Equal(["", "COINS TO", "GO"], Lines("COINS TO GO", 10f, alreadyOnLine: 8f));
        Assert.Equal(["GO"], Lines("GO", 10f, alreadyOnLine: 8f));
    }
}
