/*
 * Records a short run of level 1, then plays randomly broken copies of it one after another in
 * this same process and tallies how each ended. RecordOriginal makes the bytes, the mutator breaks
 * them afresh for each case, and Play opens, starts, steps and ends a session on the result. All
 * cases share one preference store, so a change made by any of them shows in the comparison that
 * follows it. The unbroken recording must be played before the loop, because the memory peak read
 * then is the yardstick for the end.
 */
using System.Diagnostics;
using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Tests.Shared.Fuzz;
using Xunit.Abstractions;

namespace GearRun.Campaigns.Tests;

/// <summary>
/// A replay of a real level, broken at random (raw bytes, and contents changed behind true lengths and checksums)
/// and played the way `--replay` plays it: every case is refused with its one line or plays to its end, none throws,
/// none takes over 10 s, the process never holds three times what replaying the original took, and the player's
/// stored progress is never touched.
/// </summary>
[Collection(CampaignCollection.Name)]
public sealed class ReplayFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 31;
    /// <summary>
    /// At the host's step of 1/60 s this is 7 s of play.
    /// </summary>
    private const int RecordedFrames = 420;
    /// <summary>
    /// Compared after a case has returned, so it interrupts nothing; a replay that keeps stepping
    /// is ended by the frame bound in Play.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-replay-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Broken_replays_are_refused_or_played_and_never_crash_hang_or_swell()
    {
        int cases = Campaign.Size(ci: 300, full: 10_000);
        string content = ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");
        byte[] original = RecordOriginal(content);
        string path = Path.Combine(_folder, "case.replay");

        // The player's own stored progress, which no replay may change.
        var player = new MemoryPreferenceStore();
        player.Write(new Dictionary<string, object> { ["curLevelNum"] = 4, ["curRealLevelNum"] = 5, ["CoinCount"] = 77 });
        // Kept as text, so later changes to the store cannot alter it:
        // "CoinCount=77;curLevelNum=4;curRealLevelNum=5".
        string progress = Describe(player);

        File.WriteAllBytes(path, original);
        Assert.Equal("ended as recorded", Play(path, content, player, out _));
        // The peak is a high-water mark of the whole process and does not fall again, so it has to
        // be read before the first broken case.
        long baseline = Peak();

        var names = new List<string>(LevelManagerV2.ProgressKeys) { "musicVolume", "sfxOn", "window.x", "" };
        var mutator = new ReplayMutator(names);
        // One generator runs through all cases, so case i depends on the draws before it and comes
        // back only by running from the start.
        var random = new Random(Seed);
        var outcomes = new Dictionary<string, int>();
        TimeSpan slowest = TimeSpan.Zero;
        int slow = 0;
        for (int i = 0; i < cases; i++)
        {
            byte[] file = mutator.Mutate(original, random);
            File.WriteAllBytes(path, file);
            var watch = Stopwatch.StartNew();
            string outcome;
            try
            {
                // A failed assertion in here passes the catch filter below and fails the test
                // under its own message.
                outcome = Play(path, content, player, out string line);
                Assert.True(outcome != "refused" || (line.StartsWith("GearRun: ", StringComparison.Ordinal) && !line.Contains('\n')),
                    $"case {i} ({mutator.Last}) was refused without its one line: {line}");
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Kept outside _folder, which Dispose deletes, so the broken file outlives the
                // test.
                string kept = Path.Combine(Path.GetTempPath(), $"gearrun-replay-fuzz-case-{i}.replay");
                File.WriteAllBytes(kept, file);
                Assert.Fail($"case {i} ({mutator.Last}, kept as {kept}) ended in {e.GetType().Name}: {e}");
                // Assert.Fail has already thrown; without this line the compiler would hold
                // outcome to be possibly unassigned after the catch.
                throw;
            }
            if (watch.Elapsed > slowest) slowest = watch.Elapsed;
            // Counted rather than failed at once, so the summary can still report the slowest case
            // and how many went over.
            if (watch.Elapsed > CaseLimit) slow++;
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            Assert.Equal(progress, Describe(player));
        }
        long peak = Peak();

        // Written before the last three assertions, so the figures are there when one of them
        // fails.
        output.WriteLine($"{cases} cases (seed {Seed}) on a {original.Length}-byte replay of {RecordedFrames} frames: "
                         + string.Join(", ", outcomes.OrderByDescending(o => o.Value).Select(o => $"{o.Value} {o.Key}"))
                         + $"; 0 unhandled exceptions; slowest case {slowest.TotalSeconds:0.00} s, {slow} over {CaseLimit.TotalSeconds:0} s; "
                         + $"peak working set {peak >> 20} MiB against {baseline >> 20} MiB after replaying the original ({(double)peak / baseline:0.00}x)");
        Assert.Equal(0, slow);
        Assert.True(peak <= 3 * baseline, $"the process peaked at {peak >> 20} MiB, over three times the {baseline >> 20} MiB of replaying the original");
        // Guards the test itself: of 300 cases at least 76 must be refused, or the mutations
        // hardly broke anything.
        Assert.True(outcomes.GetValueOrDefault("refused") > cases / 4, "the mutations should be refused often");
    }

    /// <summary>Level 1 played by the scripted player through `--record`, written in several chunks as a long run is.</summary>
    private byte[] RecordOriginal(string content)
    {
        string path = Path.Combine(_folder, "original.replay");
        HostOptions options = HostOptions.Parse(["--headless", "--level", "1", "--record", path]);
        // A store of its own, so recording leaves the player's progress alone.
        var preferences = new Preferences(new MemoryPreferenceStore());
        preferences.SetInt(FXUIController.CoinCountKey, 12);
        RunSession session = RunSession.Open(options, content, preferences, TextWriter.Null)!;
        using (var host = new HeadlessHost(1f / 60f, session.Seed(options), preferences, rethrowExceptions: false, session.Record, session.Replay))
        {
            Assert.Null(GameStart.TryStart(host.World, options, content));
            var player = new ScriptedPlayer(host);
            for (int f = 1; f <= RecordedFrames; f++)
            {
                player.Step();
                // Forces the recorder at frames 100, 200, 300 and 400; the last 20 frames are left
                // for the end of the session.
                if (f % 100 == 0) host.Recorder!.AfterFrame(host.World, now: true);
            }
            Assert.Equal(0, session.End(host.World, TextWriter.Null));
        }
        // Read after the session has ended and the host is disposed, when the recording is
        // finished.
        return File.ReadAllBytes(path);
    }

    /// <summary>Plays the file as `--headless --replay` does: "refused", "ended as recorded", "cut short", "ended differently".</summary>
    private static string Play(string path, string content, MemoryPreferenceStore player, out string line)
    {
        var said = new StringWriter();
        HostOptions options = HostOptions.Parse(["--headless", "--replay", path]);
        // Wraps the player's real store, so anything a replay wrote to it would be caught by the
        // caller.
        var preferences = new Preferences(player);
        RunSession? session = RunSession.Open(options, content, preferences, said);
        line = said.ToString().TrimEnd();
        if (session == null) return "refused";
        using var host = new HeadlessHost(1f / 60f, session.Seed(options), preferences, rethrowExceptions: false, session.Record, session.Replay);
        if (GameStart.TryStart(host.World, options, content) is { } refused)
        {
            // Open may accept a file whose content then fails to start; that counts as refused
            // too, with the first line of the reason.
            line = refused.Text.Split('\n')[0];
            return "refused";
        }
        int frames = 0;
        while (!session.IsOver)
        {
            host.Step();
            Assert.True(++frames <= ReplayFormat.MaxFrames, "the replay ran past the most frames a file can hold");
        }
        int code = session.End(host.World, said);
        string verdict = said.ToString();
        // Exit code 0 means the end matched, and a shortened file can still match up to where it
        // stops, so the two facts are combined.
        return verdict.Contains("cut short") ? (code == 0 ? "cut short, ended as recorded" : "cut short, ended differently")
            : code == 0 ? "ended as recorded" : "ended differently";
    }

    /// <summary>
    /// Sorted by ordinal key, so the order in which the store lists its entries makes no
    /// difference.
    /// </summary>
    private static string Describe(MemoryPreferenceStore store) =>
        string.Join(";", store.Load().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    private static long Peak()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64;
    }
}
