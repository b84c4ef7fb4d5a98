using GearRun.Bots;
using ScottPlot;

namespace GearRun.Tools.LevelBot;

/// <summary>
/// The balance report as a chart: per level (along the bottom, with its length), a line for each skill through the
/// share of runs it won. Levels that get harder make every line fall from left to right.
/// </summary>
internal static class BalanceChart
{
    /// <summary>From the perfect player (blue) through to the careless one (red).</summary>
    private static readonly string[] Colours = ["#1F4E9A", "#4C78A8", "#54A24B", "#F2B701", "#F58518", "#E45756", "#9D2A2A"];

    public static void Save(IReadOnlyList<LevelBalance> levels, string path, string subtitle)
    {
        var plot = new Plot();
        var ticks = new Tick[levels.Count];
        for (int i = 0; i < levels.Count; i++)
            ticks[i] = new Tick(i + 1, $"{Number(levels[i].Level, i + 1)}\n{levels[i].Metres:0} m, {levels[i].Seconds:0} s");
        int skills = levels.Count == 0 ? 0 : levels[0].Shares.Count;
        for (int s = 0; s < skills; s++)
        {
            double[] xs = new double[levels.Count], ys = new double[levels.Count];
            for (int i = 0; i < levels.Count; i++)
            {
                xs[i] = i + 1;
                ys[i] = levels[i].Shares[s].Share * 100.0;
            }
            BotSkill skill = levels[0].Shares[s].Skill;
            var line = plot.Add.Scatter(xs, ys, Color.FromHex(Colours[s * (Colours.Length - 1) / Math.Max(1, skills - 1)]));
            line.LineWidth = 2.5f;
            line.MarkerSize = 7;
            line.LegendText = skill.IsPerfect ? skill.Name : $"{skill.Name}: {skill.ReactionDelay * 1000f:0} ms late,\n{skill.SteeringError:0.00} m astray";
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.SetLimits(0.5, levels.Count + 0.5, -4, 104);
        plot.Title("Level balance: the share of runs won, by the player's skill");
        plot.Axes.Left.Label.Text = "runs won (%)";
        plot.Axes.Bottom.Label.Text = subtitle;
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Math.Max(900, 110 * levels.Count + 480), 520);
    }

    /// <summary>"level 3" for a scene named "Level3"; otherwise the scene's own name.</summary>
    private static string Number(string level, int fallback) =>
        level.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(level.AsSpan(5), out int n) ? $"level {n}" : level.Length > 0 ? level : $"level {fallback}";
}
