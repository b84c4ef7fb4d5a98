namespace GearRun.Bots;

/// <summary>
/// How one bot run of a level ended: the time from the first tap, the gear gained on the way, the gear worn when
/// the fight began (what obstacles left) and at the end (what the fight left), and the metres run on the ground
/// until then.
/// </summary>
public sealed record BotRun(string Level, BotStyle Style, BotOutcome Outcome, float Seconds, int Gained, int WornAtLine, int WornAtEnd, string Gear)
{
    public float Metres { get; init; }

    public override string ToString() =>
        $"{Level,-8} {Style.ToString().ToLowerInvariant(),-4} {Outcome.ToString().ToLowerInvariant(),-10} {Seconds,5:0.0} s" +
        $"  gained {Gained,2}, worn {WornAtLine,2} at the line, {WornAtEnd,2} at the end{(Gear.Length > 0 ? "  (" + Gear + ")" : "")}";
}
