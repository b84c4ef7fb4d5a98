using GearRun.Engine;
using GearRun.Game.Tests.Levels;
using GearRun.Bots;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using Xunit.Abstractions;

namespace GearRun.Game.Tests.Bot;

/// <summary>
/// Every level of the build, and the level content/README.md's guide builds (not in the build), played headless by
/// the bot through a player's input: the good bot must win it and the bad one must lose it. Each run prints its
/// result, time and the gear worn.
/// </summary>
public sealed class LevelBotTests(ITestOutputHelper output, BotTable table) : IClassFixture<BotTable>
{
    private const int Seed = 7;

    public static TheoryData<string> Levels()
    {
        var levels = new TheoryData<string>();
        foreach (string name in ShippedLevels.Names()) levels.Add(name);
        levels.Add(ShippedLevels.GuideLevel);
        return levels;
    }

    private static BotRun Run(string level, BotStyle style, int seed = Seed)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed);
        BotRun run = new LevelBot(host, style, seed).Play(level);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        return run;
    }

    private BotRun Play(string level, BotStyle style)
    {
        BotRun run = Run(level, style);
        output.WriteLine(run.ToString());
        table.Add(run);
        return run;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_good_bot_wins_every_level(string level)
    {
        BotRun run = Play(level, BotStyle.Good);
        Assert.True(run.Outcome == BotOutcome.Won, run.ToString());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bad_bot_loses_every_level(string level)
    {
        BotRun run = Play(level, BotStyle.Bad);
        Assert.True(run.Outcome == BotOutcome.Lost, run.ToString());
    }

    /// <summary>
    /// Runs that left the chicanes of levels 2 and 10 at the outer edge and met the end of the next road's wall with
    /// the body's edge: they stood there for good, steering or not, and the level never ended.
    /// </summary>
    [Theory]
    [InlineData("Level2", "sharp", 7)]
    [InlineData("Level2", "steady", 20)]
    [InlineData("Level10", "careless", 14)]
    public void An_imprecise_run_off_a_chicanes_edge_is_not_held_at_the_next_walls_end(string level, string skill, int seed)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed);
        BotRun run = new LevelBot(host, BotStyle.Good, seed, BotSkill.Grades.Single(g => g.Name == skill)).Play(level);
        output.WriteLine(run.ToString());
        Assert.NotEqual(BotOutcome.Unfinished, run.Outcome);
    }

    /// <summary>
    /// A run that jumped short over level 8's water gap and met the front face of the next road's ground, 0.3 m under
    /// the road: pushing on into that face, it hung there by friction for good, above the fall zone and the water.
    /// Now it drops off the face into the gap's water: the run ends in a fall, and the level is lost.
    /// </summary>
    [Theory]
    [InlineData("Level8", "casual", 25)]
    public void A_short_jump_is_not_held_on_the_front_face_of_the_road_beyond(string level, string skill, int seed)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed);
        BotRun run = new LevelBot(host, BotStyle.Good, seed, BotSkill.Grades.Single(g => g.Name == skill)).Play(level);
        output.WriteLine(run.ToString());
        Assert.Equal(BotOutcome.Lost, run.Outcome);
        Assert.True(FXUIController.Instance!.IsFallenPlayer, "the run should end in a fall into the gap");

        var runners = new List<RunnerCharacterControl>();
        host.World.FindAll(runners);
        RunnerCharacterControl runner = runners.Single(r => r.IsPlayer);
        for (int frame = 0; frame < 120 && !runner.IsInWater; frame++) host.Step();
        Assert.True(runner.IsInWater, $"the runner never reached the gap's water: it is at {runner.Transform.Position}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        string level = ShippedLevels.Names().First();
        Assert.Equal(Run(level, BotStyle.Good, seed: 3), Run(level, BotStyle.Good, seed: 3));
    }
}
