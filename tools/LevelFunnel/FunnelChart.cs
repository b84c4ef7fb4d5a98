/*
 * Draws the funnel rows as a PNG of grouped bars, one group per level. Save walks the rows and,
 * for each one, the Series table, which ties a label and a colour to the function that reads the
 * bar's value; the legend is built from the same table, so the two stay in step. MaxValue then
 * sets the height of the y axis.
 */
using GearRun.Outbox;
using ScottPlot;

namespace GearRun.Tools.LevelFunnel;

/// <summary>The funnel as grouped bars: per level, sessions that started, won, lost and are still on it.</summary>
internal static class FunnelChart
{
    /// <summary>
    /// The order here is both the left-to-right order of bars in a group and the order of the
    /// legend entries.
    /// </summary>
    private static readonly (string Label, Color Colour, Func<FunnelRow, int> Value)[] Series =
    [
        ("started", Color.FromHex("#4C78A8"), r => r.Started),
        ("won", Color.FromHex("#54A24B"), r => r.Won),
        ("lost", Color.FromHex("#E45756"), r => r.Lost),
        ("still playing", Color.FromHex("#F2B701"), r => r.StillPlaying),
    ];

    public static void Save(IReadOnlyList<FunnelRow> funnel, string path, string subtitle)
    {
        var plot = new Plot();
        const double width = 0.2;
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (int i = 0; i < funnel.Count; i++)
        {
            FunnelRow row = funnel[i];
            for (int s = 0; s < Series.Length; s++)
            {
                int value = Series[s].Value(row);
                // Offsets centre the group on its tick at x = i: with four series they are -0.3,
                // -0.1, 0.1 and 0.3. At this width a fifth series would close the gap between
                // neighbouring groups.
                bars.Add(new Bar
                {
                    Position = i + (s - (Series.Length - 1) / 2.0) * width,
                    Value = value,
                    Size = width * 0.9,
                    FillColor = Series[s].Colour,
                    LineWidth = 0,
                    Label = value.ToString(System.Globalization.CultureInfo.InvariantCulture),
                });
            }
            ticks.Add(new Tick(i, $"level {row.Level}\nwin {row.WinShare:P0}, on {row.WentOnShare:P0}"));
        }
        var plottable = plot.Add.Bars(bars);
        plottable.ValueLabelStyle.FontSize = 12;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.Margins(bottom: 0);
        // The extra 15% leaves room for the labels above the bars, so a peak of 40 gives a top of
        // 46. The floor of 1 keeps the axis from collapsing when there are no rows.
        plot.Axes.SetLimitsY(0, Math.Max(1, MaxValue(funnel)) * 1.15);
        plot.Title("Level funnel");
        plot.Axes.Left.Label.Text = "sessions";
        plot.Axes.Bottom.Label.Text = subtitle;
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        foreach (var (label, colour, _) in Series) plot.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = colour });
        // Width grows with the levels: two give 520, raised to 640, and three give 680.
        plot.SavePng(path, Math.Max(640, 160 * funnel.Count + 200), 480);
    }

    /// <summary>
    /// Looks at Started alone, so it relies on no other count in a row exceeding it.
    /// </summary>
    private static int MaxValue(IReadOnlyList<FunnelRow> funnel)
    {
        int max = 0;
        foreach (FunnelRow r in funnel) max = Math.Max(max, r.Started);
        return max;
    }
}
