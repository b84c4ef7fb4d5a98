namespace GearRun.Bots;

/// <summary>
/// How well a bot carries out what its style wants, as a person's hands would: <see cref="ReactionDelay"/> is how
/// long after the eye has chosen a line the finger starts steering for it (so every dodge comes that much later),
/// <see cref="SteeringError"/> how far the runner strays from the chosen line, in metres, as a finger that wanders
/// (the spread of a slow drift, not a jitter from frame to frame). <see cref="Perfect"/> is the bot as its style
/// plays, to the frame; the <see cref="Grades"/> go from there down to a careless player.
/// </summary>
public sealed record BotSkill(string Name, float ReactionDelay, float SteeringError)
{
    /// <summary>Seconds over which the finger's stray drifts to a new place.</summary>
    public const float DriftTime = 0.6f;

    public static readonly BotSkill Perfect = new("perfect", 0f, 0f);

    /// <summary>The balance report's players, from perfect to careless; each is slower and less precise than the last.</summary>
    public static readonly IReadOnlyList<BotSkill> Grades =
    [
        Perfect,
        new("sharp", 0.1f, 0.25f),
        new("steady", 0.2f, 0.5f),
        new("casual", 0.3f, 0.8f),
        new("sloppy", 0.45f, 1.1f),
        new("careless", 0.6f, 1.5f),
    ];

    public bool IsPerfect => ReactionDelay <= 0f && SteeringError <= 0f;

    public override string ToString() => IsPerfect ? Name : $"{Name} ({ReactionDelay * 1000f:0} ms, {SteeringError:0.00} m)";
}
