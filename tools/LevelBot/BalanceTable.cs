/*
 * Builds the report in one pass of fixed-width columns; the first level's shares name the columns,
 * so every level must list the same skills in the same order.
 */
using System.Globalization;
using System.Text;
using GearRun.Bots;

namespace GearRun.Tools.LevelBot;

/// <summary>The balance report as text: a row per level, its length, and the share won at each skill.</summary>
internal static class BalanceTable
{
    public static string Format(IReadOnlyList<LevelBalance> levels)
    {
        var text = new StringBuilder();
        // Without a level there are no skills to head the columns, so the text is empty.
        if (levels.Count == 0) return text.ToString();
        IReadOnlyList<SkillShare> head = levels[0].Shares;
        text.Append(CultureInfo.InvariantCulture, $"{"level",-8} {"length",15}");
        foreach (SkillShare s in head) text.Append(CultureInfo.InvariantCulture, $" {s.Skill.Name,9}");
        text.AppendLine();
        foreach (LevelBalance level in levels)
        {
            // The length fills 5 + 3 + 5 + 2 = 15 characters, the width of its heading.
            text.Append(CultureInfo.InvariantCulture, $"{level.Level,-8} {level.Metres,5:0} m {level.Seconds,5:0.0} s");
            foreach (SkillShare s in level.Shares) text.Append(CultureInfo.InvariantCulture, $" {s.Share * 100f,7:0} %");
            text.AppendLine();
        }
        text.Append("skills:");
        foreach (SkillShare s in head)
            text.Append(CultureInfo.InvariantCulture, $" {s.Skill.Name} {s.Skill.ReactionDelay * 1000f:0} ms {s.Skill.SteeringError:0.00} m;");
        // Cuts the last semicolon.
        text.Length--;
        return text.AppendLine().ToString();
    }
}
