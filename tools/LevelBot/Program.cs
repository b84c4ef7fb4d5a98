using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;

// Plays the build's levels with the level bot, headless, the way the desktop host starts a level, and prints how
// each run went. With --record each run is written as a replay that the game plays back in its window
// (`--replay PATH --frames N --screenshot PNG`): that is how the level screenshots are taken.
const string usage =
    """
    Usage: GearRun.Tools.LevelBot [options]

      --levels A-B    the levels to play (default: all of them)
      --style S       good, bad or both (default: both)
      --seed N        the game's and the bot's seed (default: 7)
      --record DIR    write each run to DIR/level-NN-STYLE.replay
      --help          show this text
    """;

int seed = 7, first = 1, last = int.MaxValue;
BotStyle[] styles = [BotStyle.Good, BotStyle.Bad];
string? record = null;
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
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: return Fail($"\"{args[i]}\" is not an option here, or its value is missing or not a number");
    }
}
if (record != null) Directory.CreateDirectory(record);

string content = ContentFolder.Find() ?? "";
int count;
try
{
    count = LevelCount(content);
}
catch (ContentException e)
{
    Console.WriteLine(GameStart.ContentFailure(e));
    return 1;
}
// A level asked for that the build does not have cannot be played: that is a failure, not zero runs gone well.
if (last != int.MaxValue && last > count)
{
    Console.Error.WriteLine($"GearRun.Tools.LevelBot: there is no level {last}: this build has levels 1 to {count}");
    return 2;
}
int levels = Math.Min(last, count);
int failures = 0;
var watch = System.Diagnostics.Stopwatch.StartNew();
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
    BotRun run = new LevelBot(host, style, seed).Play(host.Scene.Name);
    // Three seconds past the decision: a replay then shows how the level ended (the fall, the knockout, the banner
    // and its button), not only the frame it was decided in.
    if (recordPath != null) host.Step(180);
    if (session.End(host.World, TextWriter.Null) != 0) Console.WriteLine($"the run of level {level} could not be recorded");
    return run;
}

static int LevelCount(string content)
{
    var library = new ContentLibrary(content, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
    int count = 0;
    foreach (ContentScene scene in library.LoadBuildList())
        if (scene.Name != GearRun.Game.Levels.LevelManagerV2.BootSceneName) count++;
    return count;
}

static bool Range(string? text, out int from, out int to)
{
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
