using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Tools.LevelBot;

// Plays the build's levels with the level bot, headless, the way the desktop host starts a level, and prints how
// each run went. With --record each run is written as a replay that the game plays back in its window
// (`--replay PATH --frames N --screenshot PNG`): that is how the level screenshots are taken. With --balance it
// plays each level many times at graded skill instead and prints the share of runs won at each.
const string usage =
    """
    Usage: GearRun.Tools.LevelBot [options]

      --levels A-B    the levels to play (default: all of them)
      --style S       good, bad or both (default: both)
      --seed N        the game's and the bot's seed (default: 7); with --balance the first of the seeds
      --record DIR    write each run to DIR/level-NN-STYLE.replay
      --skill NAME    how well the bot's hands carry out its style: perfect (the default), sharp, steady, casual,
                      sloppy or careless (a reaction later and a finger more astray at each)
      --balance       play each level --runs times at each skill, from a perfect player to a careless one, and
                      print the share of runs won at each skill and the level's length
      --runs N        runs per skill and level for --balance (default: 20)
      --workers N     threads to share the --balance runs out among (default: one per core)
      --png FILE      with --balance, also draw the report as a chart
      --help          show this text
    """;

int seed = 7, first = 1, last = int.MaxValue, runs = 20, workers = Environment.ProcessorCount;
BotStyle[] styles = [BotStyle.Good, BotStyle.Bad];
string? record = null, png = null;
BotSkill skill = BotSkill.Perfect;
bool balance = false;
for (int i = 0; i < args.Length; i++)
{
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--seed" when int.TryParse(Value(), out int s): seed = s; break;
        case "--levels" when Range(Value(), out first, out last): break;
        case "--style":
            styles = Value() switch
            {
                "good" => [BotStyle.Good],
                "bad" => [BotStyle.Bad],
                "both" => [BotStyle.Good, BotStyle.Bad],
                _ => [],
            };
            if (styles.Length == 0) return Fail("--style is good, bad or both");
            break;
        case "--record": record = Value(); break;
        case "--skill":
            string? name = Value();
            BotSkill? named = BotSkill.Grades.FirstOrDefault(g => g.Name == name);
            if (named == null) return Fail("--skill is one of " + string.Join(", ", BotSkill.Grades.Select(g => g.Name)));
            skill = named;
            break;
        case "--balance": balance = true; break;
        case "--runs" when int.TryParse(Value(), out runs) && runs >= 1: break;
        case "--workers" when int.TryParse(Value(), out workers) && workers >= 1: break;
        case "--png" when (png = Value()) is { Length: > 0 }: break;
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: return Fail($"\"{args[i]}\" is not an option here, or its value is missing or not a number");
    }
}
if (png != null && !balance) return Fail("--png draws the balance report: it goes with --balance");
if (balance && (record != null || skill != BotSkill.Perfect)) return Fail("--balance plays every skill and keeps no runs: it takes no --skill or --record");

string content = ContentFolder.Find() ?? "";
string[] levelNames;
try
{
    levelNames = LevelNames(content);
}
catch (ContentException e)
{
    Console.WriteLine(GameStart.ContentFailure(e));
    return 1;
}
int count = levelNames.Length;
// A level asked for that the build does not have cannot be played: that is a failure, not zero runs gone well.
if (last != int.MaxValue && last > count)
{
    Console.Error.WriteLine($"GearRun.Tools.LevelBot: there is no level {last}: this build has levels 1 to {count}");
    return 2;
}
int levels = Math.Min(last, count);
if (first > levels) return Fail($"there is no level {first} in the build ({levels} levels)");
var watch = System.Diagnostics.Stopwatch.StartNew();
if (balance)
{
    string[] names = levelNames[(first - 1)..levels];
    workers = Math.Min(workers, names.Length * BotSkill.Grades.Count * runs);
    IReadOnlyList<LevelBalance> report = LevelBalance.Measure(names, (name, runSeed) => Load(Array.IndexOf(levelNames, name) + 1, runSeed),
        BotSkill.Grades, runs, seed, workers);
    Console.WriteLine($"Balance: the good bot, {runs} runs per skill and level (seeds {seed} to {seed + runs - 1}), on {workers} threads");
    Console.Write(BalanceTable.Format(report));
    Console.WriteLine($"{watch.Elapsed.TotalSeconds:0.0} s of wall time");
    if (png != null)
    {
        BalanceChart.Save(report, png, $"level, its length; {runs} runs per skill");
        Console.WriteLine("chart: " + Path.GetFullPath(png));
    }
    return 0;
}

if (record != null) Directory.CreateDirectory(record);

int failures = 0;
foreach (BotStyle style in styles)
{
    for (int level = first; level <= levels; level++)
    {
        BotRun? run = Play(level, style, record == null ? null : Path.Combine(record, $"level-{level:00}-{style.ToString().ToLowerInvariant()}.replay"));
        if (run == null) return 1;
        Console.WriteLine(run);
        if (run.Outcome != (style == BotStyle.Good ? BotOutcome.Won : BotOutcome.Lost)) failures++;
    }
}
Console.WriteLine($"{failures} of {styles.Length * (levels - first + 1)} runs went the other way; {watch.Elapsed.TotalSeconds:0.0} s of wall time");
return failures == 0 ? 0 : 1;

BotRun? Play(int level, BotStyle style, string? recordPath)
{
    var argv = new List<string> { "--headless", "--level", level.ToString(), "--seed", seed.ToString() };
    if (recordPath != null) argv.AddRange(["--record", recordPath]);
    HostOptions options = HostOptions.Parse(argv.ToArray());
    var preferences = new Preferences(new MemoryPreferenceStore());
    RunSession session = RunSession.Open(options, content, preferences, Console.Out)!;
    using var host = new HeadlessHost(1f / 60f, seed, preferences, rethrowExceptions: true, session.Record);
    if (GameStart.TryStart(host.World, options, content) is { } refused)
    {
        Console.WriteLine(refused.Text);
        return null;
    }
    host.Step(5); // everything has started and settled on the ground
    BotRun run = new LevelBot(host, style, seed, skill).Play(host.Scene.Name);
    // Three seconds past the decision: a replay then shows how the level ended (the fall, the knockout, the banner
    // and its button), not only the frame it was decided in.
    if (recordPath != null) host.Step(180);
    if (session.End(host.World, TextWriter.Null) != 0) Console.WriteLine($"the run of level {level} could not be recorded");
    return run;
}

// A fresh world with the level started as the game starts it and settled, for a balance run.
HeadlessHost Load(int level, int runSeed)
{
    HostOptions options = HostOptions.Parse(["--headless", "--level", level.ToString(), "--seed", runSeed.ToString()]);
    var host = new HeadlessHost(1f / 60f, runSeed, new Preferences(new MemoryPreferenceStore()), rethrowExceptions: true);
    if (GameStart.TryStart(host.World, options, content) is { } refused)
    {
        host.Dispose();
        throw new InvalidOperationException(refused.Text);
    }
    host.Step(5);
    return host;
}

static string[] LevelNames(string content)
{
    var library = new ContentLibrary(content, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
    var names = new List<string>();
    foreach (ContentScene scene in library.LoadBuildList())
        if (scene.Name != GearRun.Game.Levels.LevelManagerV2.BootSceneName) names.Add(scene.Name);
    return names.ToArray();
}

// Takes "5" as 5 to 5 and "3-7" as 3 to 7. Refuses "0", "7-3", "1-2-3" and "-3", whose split
// leaves an empty first part.
static bool Range(string? text, out int from, out int to)
{
    // Both must be set before any return, and a failed parse may never reach the second.
    from = to = 0;
    if (text == null) return false;
    string[] ends = text.Split('-');
    return ends.Length switch
    {
        1 => int.TryParse(ends[0], out from) && (to = from) > 0,
        2 => int.TryParse(ends[0], out from) && int.TryParse(ends[1], out to) && from >= 1 && to >= from,
        _ => false,
    };
}

static int Fail(string message)
{
    Console.Error.WriteLine("GearRun.Tools.LevelBot: " + message);
    Console.Error.WriteLine(usage);
    return 2;
}
