/*
 * Checks LevelBalance in two ways. The first test hands made-up results to LevelBalance.Of, so
 * each expected share and mean can be worked out by hand. The second lets LevelBalance.Measure
 * play a shipped level for real and records the seeds it asks its loader for. Both compare the
 * Perfect skill with the last of the listed grades, and both expect time and distance to come from
 * the first skill in the list.
 */
using GearRun.Bots;
using GearRun.Game.Tests.Levels;

namespace GearRun.Game.Tests.Bot;

/// <summary>The balance report's numbers: the share won at each skill and the length, from runs made up and from a tiny real run.</summary>
public sealed class LevelBalanceTests
{
    private static readonly BotSkill Careless = BotSkill.Grades[^1];

    /// <summary>
    /// Only outcome, seconds and metres matter to these sums; the other arguments are fillers.
    /// </summary>
    private static BotRun Run(BotOutcome outcome, float seconds, float metres) =>
        new("Level9", BotStyle.Good, outcome, seconds, 0, 0, 0, "") { Metres = metres };

    [Fact]
    public void Each_skill_counts_its_own_runs_and_the_length_is_the_first_skills_mean()
    {
        BotSkill[] skills = [BotSkill.Perfect, Careless];
        // The two skills are interleaved on purpose, so the counts come out right only if runs are
        // grouped by skill and not by position.
        LevelBalance balance = LevelBalance.Of("Level9", skills,
        [
            (Careless, Run(BotOutcome.Lost, 10f, 100f)),
            (BotSkill.Perfect, Run(BotOutcome.Won, 40f, 600f)),
            (Careless, Run(BotOutcome.Unfinished, 120f, 300f)),
            (BotSkill.Perfect, Run(BotOutcome.Won, 42f, 610f)),
            (Careless, Run(BotOutcome.Won, 44f, 620f)),
            (BotSkill.Perfect, Run(BotOutcome.Lost, 20f, 200f)),
        ]);
        Assert.Equal("Level9", balance.Level);
        // An unfinished run counts as played but not won, which leaves Careless with 1 of 3.
        Assert.Equal([new SkillShare(BotSkill.Perfect, 2, 3), new SkillShare(Careless, 1, 3)], balance.Shares);
        Assert.Equal(2f / 3f, balance.Shares[0].Share, 5);
        // Perfect's runs alone give (40 + 42 + 20) / 3 = 34 s and (600 + 610 + 200) / 3 = 470 m;
        // the lost run is part of the mean.
        Assert.Equal(34f, balance.Seconds, 4);
        Assert.Equal(470f, balance.Metres, 3);

        // A run whose skill is not in the list is refused instead of being dropped.
        Assert.Throws<ArgumentException>(() => LevelBalance.Of("Level9", [BotSkill.Perfect], [(Careless, Run(BotOutcome.Won, 1f, 1f))]));
        LevelBalance empty = LevelBalance.Of("Level9", skills, []);
        // With no runs at all the share must be 0, not the NaN of 0 / 0.
        Assert.All(empty.Shares, s => Assert.Equal(0f, s.Share));
    }

    [Fact]
    public void A_tiny_run_of_a_shipped_level_plays_every_skill_on_the_same_seeds()
    {
        var loaded = new List<int>();
        LevelBalance balance = LevelBalance.Measure("Level1", seed =>
        {
            loaded.Add(seed);
            return ShippedLevels.Load("Level1", seed);
        }, [BotSkill.Perfect, Careless], runsPerSkill: 2, firstSeed: 5);

        // Two runs from seed 5 use seeds 5 and 6, and the second skill starts again at 5, so both
        // skills meet the same levels.
        Assert.Equal([5, 6, 5, 6], loaded);
        Assert.Equal(new SkillShare(BotSkill.Perfect, 2, 2), balance.Shares[0]);
        Assert.Equal(2, balance.Shares[1].Runs);
        // The length is the perfect runs': level 1 is 460 m from the start line to the ring, about half a minute.
        using (var host = ShippedLevels.Load("Level1", 5))
        {
            BotRun perfect = new LevelBot(host, BotStyle.Good, 5).Play("Level1");
            Assert.InRange(balance.Seconds, perfect.Seconds - 0.5f, perfect.Seconds + 0.5f);
        }
        Assert.InRange(balance.Metres, 450f, 480f);
    }
}
