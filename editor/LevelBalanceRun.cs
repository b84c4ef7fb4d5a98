using GearRun.Bots;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// The balance report of the level as it is being edited: the good bot at every graded skill, a few seeds each,
/// the runs spread over the machine's cores, as <c>tools/LevelBot --balance</c> measures the shipped levels.
/// </summary>
public static class LevelBalanceRun
{
    public const int RunsPerSkill = 3;

    public static Task<LevelBalance> RunAsync(string contentRoot, ContentRegistry registry, string contentPath, byte[] bytes, int runsPerSkill = RunsPerSkill)
    {
        IReadOnlyList<BotSkill> skills = BotSkill.Grades;
        string level = ContentLibrary.SceneNameOf(contentPath);
        var runs = new List<Task<(BotSkill, BotRun)>>();
        foreach (BotSkill skill in skills)
        {
            for (int seed = 1; seed <= runsPerSkill; seed++)
            {
                int s = seed;
                runs.Add(Task.Run(() =>
                {
                    using HeadlessHost host = LevelProof.Load(contentRoot, registry, contentPath, bytes, s);
                    return (skill, new LevelBot(host, BotStyle.Good, s, skill).Play(level));
                }));
            }
        }
        return Task.WhenAll(runs).ContinueWith(t => LevelBalance.Of(level, skills, t.Result), TaskScheduler.Default);
    }

    /// <summary>"Balance: perfect 100 %, steady 67 %, … over 410 m, 38 s".</summary>
    public static string Describe(LevelBalance balance)
    {
        var shares = string.Join(", ", balance.Shares.Select(s => $"{s.Skill.Name} {s.Share * 100f:0} %"));
        return $"Balance of {balance.Level} (the good bot's wins at each skill, {balance.Shares.FirstOrDefault()?.Runs ?? 0} runs each): {shares}; {balance.Metres:0} m in {balance.Seconds:0.0} s.";
    }
}
