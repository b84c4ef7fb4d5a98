/*
 * Holds the outcome of one bot run and prints it as a padded, column-aligned row; record value
 * equality lets two runs be compared field by field.
 */
namespace GearRun.Game.Tests.Bot;

/// <summary>How one bot run of a level ended.</summary>
public sealed record BotRun(string Level, BotStyle Style, BotOutcome Outcome, float Seconds, int WornAtLine, int WornAtEnd, string Gear)
{
    public override string ToString() =>
        $"{Level,-8} {Style.ToString().ToLowerInvariant(),-4} {Outcome.ToString().ToLowerInvariant(),-10} {Seconds,5:0.0} s" +
        $"  worn {WornAtLine,2} at the line, {WornAtEnd,2} at the end{(Gear.Length > 0 ? "  (" + Gear + ")" : "")}";
}
