using System.Diagnostics;
using GearRun.App;
using GearRun.Engine;
using GearRun.Outbox;
using Xunit.Abstractions;

namespace GearRun.Campaigns.Tests;

/// <summary>
/// The built game, playing by itself headless, killed without warning at random moments again and again over the
/// same preferences file. Every kill must leave a file that reads back whole, with counters that belong together,
/// no progress may be lost that an earlier run had saved, and the analytics outbox may not hold a win for the level
/// the progress still points at (the counters are saved before a result is reported).
/// </summary>
[Collection(CampaignCollection.Name)]
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 25;
    private const int EarliestKillMs = 150;
    // A level runs 30 s and more, on to its fight and the fight to its button: one takes one to two seconds headless.
    private const int LatestKillMs = 4500;

    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-kill").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_game_killed_at_any_moment_leaves_its_progress_whole()
    {
        int kills = Campaign.Size(ci: 20, full: 200);
        string prefs = Path.Combine(_folder, "prefs.json");
        string outbox = Path.Combine(_folder, "outbox.db");
        int levels = LevelsInBuild();
        var random = new Random(Seed);

        int previous = 0, advancing = 0, partWritten = 0;
        for (int k = 0; k < kills; k++)
        {
            KillAfter(random.Next(EarliestKillMs, LatestKillMs), prefs, outbox, first: k == 0);
            if (File.Exists(prefs + ".tmp")) partWritten++;
            if (!File.Exists(prefs)) continue; // killed before the first save

            var capture = new CaptureLogSink();
            var stored = new Preferences(new FilePreferenceStore(prefs, new Log(capture)));
            Assert.True(capture.Lines.Count == 0, $"kill {k}: the file did not read back: {string.Join(" / ", capture.Lines)}");
            int cur = stored.GetInt("curLevelNum", 1), next = stored.GetInt("nextLevelNum", 2);
            int real = stored.GetInt("curRealLevelNum", 2), nextReal = stored.GetInt("nextRealLevelNum", 3);
            string counters = $"kill {k}: shown {cur}/{next}, real {real}/{nextReal}";

            // With a boot scene and the restart level at real number 2, shown level n plays real level 2 + (n - 1) mod L.
            Assert.True(next == cur + 1, counters);
            Assert.True(real == 2 + (cur - 1) % levels, counters);
            Assert.True(nextReal == (real == levels + 1 ? 2 : real + 1), counters);
            Assert.True(cur >= previous, $"{counters}: progress went back from level {previous}");
            int won = HighestLevelWon(outbox);
            Assert.True(won < cur, $"{counters}: the outbox has level {won} won, and the progress still points at it");
            if (cur > previous) advancing++;
            previous = cur;
        }

        output.WriteLine($"{kills} kills (seed {Seed}, {EarliestKillMs}-{LatestKillMs} ms after launch): 0 corrupt, 0 torn; "
                         + $"{advancing} runs saved new progress, reaching level {previous}; {partWritten} kills left a half-written temp file");
        // Kills land on a wall clock, so how far the game gets depends on the machine; what matters is that enough of
        // them fell on a game that was saving, not on one still starting up.
        Assert.True(advancing >= kills / 4, $"only {advancing} of {kills} runs saved new progress: the game hardly played");
    }

    [Fact]
    public void A_recorded_game_killed_at_any_moment_leaves_a_replay_that_plays_to_its_last_written_frame()
    {
        int kills = Campaign.Size(ci: 3, full: 30);
        string content = ContentFolder.Find()!;
        var random = new Random(Seed + 1);
        int frames = 0;
        for (int k = 0; k < kills; k++)
        {
            string replay = Path.Combine(_folder, $"killed-{k}.replay");
            // Past the first second, so at least one chunk of frames is out of the process.
            KillAfter(random.Next(1500, LatestKillMs), Path.Combine(_folder, $"record-prefs-{k}.json"), Path.Combine(_folder, $"record-outbox-{k}.db"), first: true, "--record", replay);

            var said = new StringWriter();
            HostOptions options = HostOptions.Parse(["--headless", "--replay", replay]);
            RunSession session = RunSession.Open(options, content, new Preferences(new MemoryPreferenceStore()), said)
                ?? throw new Xunit.Sdk.XunitException($"kill {k}: the replay was refused: {said}");
            Assert.True(session.Replay!.Recording.CutShort, $"kill {k}: the replay does not know it was cut short");
            using var host = new HeadlessHost(1f / 60f, session.Seed(options), null, rethrowExceptions: false, null, session.Replay);
            Assert.Null(GameStart.TryStart(host.World, options, content));
            while (!session.IsOver) host.Step();
            Assert.True(session.End(host.World, said) == 0, $"kill {k}: {said}");
            Assert.Contains("the recording was cut short", said.ToString());
            frames += session.Replay.Recording.Frames;
        }
        output.WriteLine($"{kills} recorded runs killed 1.5-{LatestKillMs / 1000.0:0.0} s after launch (seed {Seed + 1}): each replayed its {frames / kills} frames on average to the state written, and said it was cut short");
    }

        /// <summary>The highest level number the outbox reports won (0 for none).</summary>
    private static int HighestLevelWon(string outbox)
    {
        if (!File.Exists(outbox)) return 0;
        using var connection = OutboxDatabase.OpenReader(outbox);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT parameters FROM events WHERE name = 'level_finish'";
        using var rows = command.ExecuteReader();
        int highest = 0;
        while (rows.Read())
        {
            using var parameters = System.Text.Json.JsonDocument.Parse(rows.GetString(0));
            if (parameters.RootElement.GetProperty("result").GetString() == "win")
                highest = Math.Max(highest, parameters.RootElement.GetProperty("level_number").GetInt32());
        }
        return highest;
    }

    private void KillAfter(int milliseconds, string prefs, string outbox, bool first, params string[] more)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])[Path.Combine(AppContext.BaseDirectory, "GearRun.dll"), "--headless", "--autoplay", "--prefs", prefs, "--analytics", outbox, "--seed", "25"])
            start.ArgumentList.Add(arg);
        if (first) start.ArgumentList.Add("--reset-progress");
        foreach (string arg in more) start.ArgumentList.Add(arg);
        using Process game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Assert.False(game.WaitForExit(milliseconds), "the game ended by itself before it was killed");
        game.Kill();
        game.WaitForExit();
    }

    private static int LevelsInBuild()
    {
        var library = new ContentLibrary(ContentFolder.Find()!, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        return library.LoadBuildList().Count - 1;
    }
}
