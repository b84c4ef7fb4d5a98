namespace GearRun.Bots;

/// <summary>How many of a skill's runs of a level the bot won.</summary>
public sealed record SkillShare(BotSkill Skill, int Won, int Runs)
{
    /// <summary>The share won, 0 to 1 (0 when nothing was played).</summary>
    public float Share => Runs == 0 ? 0f : (float)Won / Runs;
}
