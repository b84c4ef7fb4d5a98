/*
 * Lays the funnel out as right-aligned text columns. Format first turns every value into a string,
 * then measures the columns, then writes the lines, because no line can be padded until the widest
 * cell is known.
 */
using System.Globalization;
using System.Text;
using GearRun.Outbox;

namespace GearRun.Tools.LevelFunnel;

/// <summary>The funnel as a plain text table, one line a level.</summary>
internal static class FunnelTable
{
    private static readonly string[] Headers = ["level", "started", "won", "lost", "still playing", "win share", "went on"];

    public static string Format(IReadOnlyList<FunnelRow> funnel)
    {
        if (funnel.Count == 0) return "No level was started in these events.\n";
        // The headers go in as the first row so that they are measured and padded like the data.
        var cells = new List<string[]> { Headers };
        foreach (FunnelRow r in funnel)
        {
            // The cell order must match Headers, whose length also sizes the widths array.
            cells.Add([Int(r.Level), Int(r.Started), Int(r.Won), Int(r.Lost), Int(r.StillPlaying), Share(r.WinShare), Share(r.WentOnShare)]);
        }
        var widths = new int[Headers.Length];
        foreach (string[] row in cells)
            for (int c = 0; c < row.Length; c++) widths[c] = Math.Max(widths[c], row[c].Length);
        var text = new StringBuilder();
        foreach (string[] row in cells)
        {
            for (int c = 0; c < row.Length; c++) text.Append(c == 0 ? "" : "  ").Append(row[c].PadLeft(widths[c]));
            text.Append('\n');
        }
        return text.ToString();
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a fraction and rounds to whole percent: 0.456 gives 46%.
    /// </summary>
    private static string Share(double value) => (value * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
