using System.Diagnostics;
using System.Globalization;
using GearRun.Bots;
using GearRun.Engine;

namespace GearRun.Tools.LevelBot;

/// <summary>
/// The balance report over a range of levels: every level played <see cref="Runs"/> times at each of the skill
/// grades by the good bot. The runs are shared out among worker processes of this tool (each plays every
/// <c>parts</c>-th run of the list and prints one line per run), since the game keeps some of its singletons for
/// the whole process and so one process runs one world at a time.
/// </summary>
internal sealed class BalanceCommand(int first, int last, int runs, int firstSeed, Func<int, int, HeadlessHost> load)
{
    public const string WorkerOption = "--balance-part";

    public int Runs => runs;

    private static IReadOnlyList<BotSkill> Skills => BotSkill.Grades;

    /// <summary>Plays every run on <paramref name="workers"/> processes and gathers them, a balance per level in order.</summary>
    public IReadOnlyList<LevelBalance> Measure(int workers, TextWriter errors)
    {
        var lines = new List<string>();
        var processes = new List<Process>();
        for (int part = 0; part < workers; part++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("this process has no path to start again"))
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Under `dotnet GearRun.Tools.LevelBot.dll` the process is the runtime, which needs the tool's assembly.
            if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            foreach (string a in new[] { WorkerOption, $"{part}/{workers}", "--levels", $"{first}-{last}", "--runs", Str(runs), "--seed", Str(firstSeed) })
                start.ArgumentList.Add(a);
            var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
            };
            process.Start();
            process.BeginOutputReadLine();
            processes.Add(process);
        }
        int failed = 0;
        foreach (Process p in processes)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) failed++;
            p.Dispose();
        }
        if (failed > 0) throw new InvalidOperationException($"{failed} of {workers} balance workers failed (their errors are above)");

        var byLevel = new SortedDictionary<int, (string Name, List<(BotSkill, BotRun)> Runs)>();
        foreach (string line in lines)
        {
            (int level, BotSkill skill, BotRun run) = Parse(line);
            if (!byLevel.TryGetValue(level, out var entry)) byLevel[level] = entry = (run.Level, new List<(BotSkill, BotRun)>());
            entry.Runs.Add((skill, run));
        }
        var report = new List<LevelBalance>();
        foreach (var (_, (name, played)) in byLevel) report.Add(LevelBalance.Of(name, Skills, played));
        int expected = (last - first + 1) * Skills.Count * runs;
        if (lines.Count != expected) errors.WriteLine($"GearRun.Tools.LevelBot: {lines.Count} of {expected} balance runs came back");
        return report;
    }

    /// <summary>A worker's share: every <paramref name="parts"/>-th run from the <paramref name="part"/>-th, a line each.</summary>
    public void Work(int part, int parts, TextWriter output)
    {
        int job = 0;
        for (int level = first; level <= last; level++)
        {
            for (int s = 0; s < Skills.Count; s++)
            {
                for (int seed = firstSeed; seed < firstSeed + runs; seed++, job++)
                {
                    if (job % parts != part) continue;
                    using HeadlessHost host = load(level, seed);
                    BotRun run = new GearRun.Bots.LevelBot(host, BotStyle.Good, seed, Skills[s]).Play(host.Scene.Name);
                    output.WriteLine(string.Join('\t', Str(level), run.Level, Str(s), run.Outcome.ToString(), Str(run.Seconds), Str(run.Metres),
                        Str(run.Gained), Str(run.WornAtLine), Str(run.WornAtEnd)));
                }
            }
        }
    }

    private static (int Level, BotSkill Skill, BotRun Run) Parse(string line)
    {
        string[] f = line.Split('\t');
        if (f.Length != 9) throw new FormatException($"a balance worker printed \"{line}\", not a run");
        var run = new BotRun(f[1], BotStyle.Good, Enum.Parse<BotOutcome>(f[3]), Float(f[4]), Int(f[6]), Int(f[7]), Int(f[8]), "") { Metres = Float(f[5]) };
        return (Int(f[0]), Skills[Int(f[2])], run);
    }

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Str(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static float Float(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
