namespace GearRun.App;

/// <summary>
/// Where a line of a label breaks to fit its width: after the last whole word that fits, never inside a word. A word
/// wider than the whole width goes out on a line of its own rather than being cut. Text is UTF-8 bytes; a space is
/// one byte in it, so breaking at spaces never splits a character.
/// </summary>
internal static class TextWrap
{
    /// <summary>
    /// The end of the part of text[start..end) that goes on the current line, which has <paramref name="room"/> left
    /// and may already hold text; −1 when not even one word fits beside what it holds, so the text starts a new line.
    /// </summary>
    public static int Fit(byte[] text, int start, int end, float size, float room, bool lineHasText, ITextMeasure measure)
    {
        if (measure.Width(text, start, end, size) <= room) return end;
        int best = -1;
        for (int i = start + 1; i < end; i++)
        {
            if (text[i] != (byte)' ' || text[i - 1] == (byte)' ') continue;
            if (measure.Width(text, start, i, size) > room) break;
            best = i;
        }
        if (best >= 0 || lineHasText) return best;
        for (int i = start + 1; i < end; i++)
            if (text[i] == (byte)' ') return i;
        return end;
    }

    /// <summary>The first byte at or after start that is not a space (end when only spaces are left).</summary>
    public static int SkipSpaces(byte[] text, int start, int end)
    {
        while (start < end && text[start] == (byte)' ') start++;
        return start;
    }
}
