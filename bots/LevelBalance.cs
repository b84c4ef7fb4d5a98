using GearRun.Engine;

namespace GearRun.Bots;

/// <summary>
/// How a level plays for players of graded skill: the share of runs the good bot wins at each <see cref="BotSkill"/>,
/// and the level's length as the most skilled of them ran it (seconds from the first tap to the end, metres on the
/// ground until the fight). A level that gets harder is one whose shares are lower at every skill.
/// </summary>
public sealed record LevelBalance(string Level, float Seconds, float Metres, IReadOnlyList<SkillShare> Shares)
{
    /// <summary>
    /// Plays <paramref name="level"/> <paramref name="runsPerSkill"/> times at each skill. Each skill plays the same
    /// seeds (from <paramref name="firstSeed"/> up), so two skills differ by their hands alone; <paramref name="load"/>
    /// makes a fresh world with the level loaded and settled, on the seed it is given (it is called on several
    /// threads at once when <paramref name="workers"/> is more than one), and the run disposes of it.
    /// </summary>
    public static LevelBalance Measure(string level, Func<int, HeadlessHost> load, IReadOnlyList<BotSkill> skills, int runsPerSkill,
        int firstSeed = 1, int workers = 1, CancellationToken cancel = default) =>
        Measure([level], (_, seed) => load(seed), skills, runsPerSkill, firstSeed, workers, cancel)[0];

    /// <summary>
    /// The same for several levels at once, a balance per level in their order: every run of every level shares the
    /// <paramref name="workers"/> threads, each run a world of its own.
    /// </summary>
    public static IReadOnlyList<LevelBalance> Measure(IReadOnlyList<string> levels, Func<string, int, HeadlessHost> load, IReadOnlyList<BotSkill> skills,
        int runsPerSkill, int firstSeed = 1, int workers = 1, CancellationToken cancel = default)
    {
        int perLevel = skills.Count * runsPerSkill;
        var runs = new BotRun[levels.Count * perLevel];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers), CancellationToken = cancel };
        Parallel.For(0, runs.Length, options, job =>
        {
            string level = levels[job / perLevel];
            BotSkill skill = skills[job % perLevel / runsPerSkill];
            int seed = firstSeed + job % runsPerSkill;
            using HeadlessHost host = load(level, seed);
            runs[job] = new LevelBot(host, BotStyle.Good, seed, skill).Play(level);
        });
        var report = new LevelBalance[levels.Count];
        for (int l = 0; l < levels.Count; l++)
        {
            var played = new List<(BotSkill, BotRun)>(perLevel);
            for (int i = 0; i < perLevel; i++) played.Add((skills[i / runsPerSkill], runs[l * perLevel + i]));
            report[l] = Of(levels[l], skills, played);
        }
        return report;
    }

    /// <summary>The balance of runs already played, in the order of <paramref name="skills"/>; the length is the first skill's mean.</summary>
    public static LevelBalance Of(string level, IReadOnlyList<BotSkill> skills, IEnumerable<(BotSkill Skill, BotRun Run)> runs)
    {
        var won = new int[skills.Count];
        var played = new int[skills.Count];
        double seconds = 0, metres = 0;
        foreach ((BotSkill skill, BotRun run) in runs)
        {
            int at = IndexOf(skills, skill);
            played[at]++;
            if (run.Outcome == BotOutcome.Won) won[at]++;
            if (at != 0) continue;
            seconds += run.Seconds;
            metres += run.Metres;
        }
        var shares = new SkillShare[skills.Count];
        for (int i = 0; i < skills.Count; i++) shares[i] = new SkillShare(skills[i], won[i], played[i]);
        int lengthRuns = Math.Max(1, played.Length > 0 ? played[0] : 0);
        return new LevelBalance(level, (float)(seconds / lengthRuns), (float)(metres / lengthRuns), shares);
    }

    private static int IndexOf(IReadOnlyList<BotSkill> skills, BotSkill skill)
    {
        for (int i = 0; i < skills.Count; i++)
            if (skills[i] == skill) return i;
        throw new ArgumentException($"the run's skill \"{skill.Name}\" is not one of the report's", nameof(skill));
    }
}
