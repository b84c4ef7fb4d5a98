namespace GearRun.Bots;

/// <summary>How the bot plays: the way a player who wants to win does, or every choice the wrong way round.</summary>
public enum BotStyle
{
    /// <summary>Steers for gear and around obstacles and gaps, takes the pads, taps fast in the fight.</summary>
    Good,
    /// <summary>Steers into obstacles and gaps, ignores gear and never taps in the fight.</summary>
    Bad,
}
