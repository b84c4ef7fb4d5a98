using GearRun.Bots;

namespace GearRun.Game.Tests.Bot;

/// <summary>The bot's judgement on a road it is told about: where its planned line goes past one thing 20 m ahead.</summary>
public sealed class BotPlannerTests
{
    private const float Ahead = 20f;

    private static SeenThing Box(SightKind kind, float left, float right, float near, float far) =>
        new() { Kind = kind, Left = left, Right = right, Near = near, Far = far };

    /// <summary>The planned line, across the track, as the runner reaches the thing; the runner is on the centre line.</summary>
    private static float LineAt(BotStyle style, params SeenThing[] seen)
    {
        var all = new List<SeenThing>(seen);
        // A 10 m road, except where a case cuts a hole into it.
        if (!Array.Exists(seen, s => s.Kind == SightKind.Ground)) all.Add(Box(SightKind.Ground, -5f, 5f, -1f, 50f));
        return new BotPlanner(style, new Random(1)).Line(all, -11f, 11f, sidePerMetre: 0.4f, ahead: (int)Ahead);
    }

    [Theory]
    [InlineData(BotStyle.Good)]
    [InlineData(BotStyle.Bad)]
    public void An_obstacle_dead_ahead_is_passed_by_the_good_bot_and_met_by_the_bad_one(BotStyle style)
    {
        float line = LineAt(style, Box(SightKind.Hazard, -1.3f, 1.3f, Ahead, Ahead + 0.6f));
        bool meets = MathF.Abs(line) < 1.3f + BotPlanner.Body;
        Assert.Equal(style == BotStyle.Bad, meets);
        Assert.InRange(line, -5f + BotPlanner.Body, 5f - BotPlanner.Body);
    }

    [Theory]
    [InlineData(BotStyle.Good)]
    [InlineData(BotStyle.Bad)]
    public void Gear_to_one_side_draws_the_good_bot_and_not_the_bad_one(BotStyle style)
    {
        float line = LineAt(style, Box(SightKind.Gear, 2.5f, 3.5f, Ahead, Ahead + 1f));
        Assert.Equal(style == BotStyle.Good, MathF.Abs(line - 3f) < BotPlanner.Body);
    }

    [Theory]
    [InlineData(BotStyle.Good)]
    [InlineData(BotStyle.Bad)]
    public void A_hole_in_the_left_half_is_kept_off_by_the_good_bot_and_run_into_by_the_bad_one(BotStyle style)
    {
        float line = LineAt(style,
            Box(SightKind.Ground, -5f, 5f, -1f, Ahead - 2f),
            Box(SightKind.Ground, 0f, 5f, Ahead - 2f, Ahead + 8f),
            Box(SightKind.Ground, -5f, 5f, Ahead + 8f, 50f));
        Assert.Equal(style == BotStyle.Bad, line < 0f);
    }
}
