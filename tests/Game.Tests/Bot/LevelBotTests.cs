using GearRun.Engine;
using GearRun.Game.Tests.Levels;
using GearRun.Bots;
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

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        string level = ShippedLevels.Names().First();
        Assert.Equal(Run(level, BotStyle.Good, seed: 3), Run(level, BotStyle.Good, seed: 3));
    }
}
