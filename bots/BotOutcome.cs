namespace GearRun.Bots;

public enum BotOutcome
{
    Won,
    Lost,
    /// <summary>Neither declared within the bot's patience: a level that cannot be finished.</summary>
    Unfinished,
}
