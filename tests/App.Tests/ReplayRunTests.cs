/*
 * Records a level played by scripted input, then replays the file and expects the same final
 * position and result. Open builds a session and a host from command-line arguments for both
 * halves, so recording and playback take the same route. The finished file is then reused to check
 * pacing, a forged level number and changed content. Those later steps depend on the recording
 * made first, which is why they share one test.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.App.Tests;

/// <summary>A real level recorded through the command line's session and played back from the file.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-replay-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The session comes first because the host takes its seed, recorder and replay from it. A
    /// refused session is null with its reason written to output, which becomes the exception's
    /// text. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, RunSession Session) Open(string[] args, string content, TextWriter output)
    {
        HostOptions options = HostOptions.Parse(args);
        Assert.Null(options.Error);
        var preferences = new Preferences(new MemoryPreferenceStore());
        RunSession session = RunSession.Open(options, content, preferences, output) ?? throw new InvalidOperationException(output.ToString());
        var host = new HeadlessHost(1f / 60f, session.Seed(options), preferences, rethrowExceptions: false, session.Record, session.Replay);
        Assert.Null(GameStart.Start(host.World, options, BuildList.Load(content, options.Demo, host.World)));
        return (host, session);
    }

    [Fact]
    public void A_level_played_to_its_end_replays_to_the_same_positions_and_result()
    {
        string content = ContentFolder.Find()!;
        string path = Path.Combine(_folder, "lost.replay");
        var output = new StringWriter();
        Vector3 endedAt;
        (HeadlessHost host, RunSession session) = Open(["--headless", "--level", "1", "--record", path], content, output);
        using (host)
        {
            host.Step(20);
            host.Press(new Vector2(540, 1400));
            host.Step(30);
            host.Drag(new Vector2(9, 0), 25);
            host.Drag(new Vector2(-5, 0), 25);
            host.Delta = 1f / 45f; // a slower machine for a while: the recorded deltas must carry it
            int played = 0;
            // Either ending will do, since the replay only has to reach the same one. AfterFrame
            // follows the step so that the session sees the finished frame, including the one that
            // ends the level. The limit of 2,400 frames is about 53 seconds at 1/45 s.
            while (!(FXUIController.Instance!.IsLevelOver || FXUIController.Instance.IsGameOver))
            {
                host.Step();
                session.AfterFrame(host.World);
                Assert.True(++played < 60 * 40, "the level never ended");
            }
            // The level's end is written at once, whatever the second: a run killed now keeps it.
            RunRecording sofar = RunRecording.Load(path, RunSession.BuildIdentity());
            // The file can already be loaded although End has not run; CutShort marks that, and
            // the frame count shows nothing up to now is missing.
            Assert.True(sofar.CutShort);
            Assert.Equal(host.World.Time.FrameCount, sofar.Frames);
            host.Release();
            host.Step(40);
            // Read after 40 more frames, so the replay must also reproduce what follows the
            // level's end.
            endedAt = host.World.FindFirst<RunnerCharacterControl>()!.Transform.Position;
            Assert.Equal(0, session.End(host.World, output));
        }

        (HeadlessHost replayHost, RunSession replaying) = Open(["--headless", "--replay", path], content, output);
        using (replayHost)
        {
            while (!replaying.IsOver) replayHost.Step();
            // Compared without tolerance: a single frame replayed with another delta or input
            // could shift the position.
            Assert.Equal(endedAt, replayHost.World.FindFirst<RunnerCharacterControl>()!.Transform.Position);
            Assert.True(FXUIController.Instance!.IsLevelOver || FXUIController.Instance.IsGameOver);
            Assert.Equal(0, replaying.End(replayHost.World, output));
        }
        Assert.Contains("ended as recorded", output.ToString());

        // In the window a replay keeps the recorded speed; uncapped the recording's own clock drives it, nothing waits.
        var preferences = new Preferences(new MemoryPreferenceStore());
        // These sessions are opened just to read Paced; no host is made and no frame is played.
        Assert.True(RunSession.Open(HostOptions.Parse(["--replay", path]), content, preferences, output)!.Replay!.Paced);
        HostOptions uncapped = HostOptions.Parse(["--replay", path, "--uncapped"]);
        Assert.Null(uncapped.Error);
        Assert.False(RunSession.Open(uncapped, content, preferences, output)!.Replay!.Paced);

        // A made-up start at a level the content lacks is the file's fault, told in one line.
        List<(byte Kind, byte[] Contents)> chunks = ReplayFormat.Chunks(File.ReadAllBytes(path));
        // This is the array held in the list, not a copy, so the write below changes what Assemble
        // puts into the forged file.
        byte[] start = chunks[0].Contents;
        // Skips two blocks that each begin with a one-byte length, then four more bytes. With
        // lengths 5 and 3 the level number starts at 1 + 5 + 1 + 3 + 4 = 14.
        int levelAt = 1 + start[0] + 1 + start[1 + start[0]] + 4;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(start.AsSpan(levelAt), 99);
        string forged = Path.Combine(_folder, "forged.replay");
        File.WriteAllBytes(forged, ReplayFormat.Assemble(chunks));
        var told = new StringWriter();
        Assert.Null(RunSession.Open(HostOptions.Parse(["--replay", forged]), content, new Preferences(new MemoryPreferenceStore()), told));
        // The level count is left open as digits, so adding levels to the content doesn't break
        // the test.
        Assert.Matches(@"^GearRun: the replay .*forged\.replay cannot be played: there is no level 99: this build has levels 1 to \d+\s*$", told.ToString());

        // The same file on changed content is refused, not played into a different ending.
        string changed = Path.Combine(_folder, "content");
        foreach (string file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(changed, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // A trailing newline leaves the JSON's meaning unchanged, so the refusal shows that the
        // content's bytes count, not what they parse to.
        File.AppendAllText(Path.Combine(changed, "build.json"), "\n");
        var refusal = new StringWriter();
        Assert.Null(RunSession.Open(HostOptions.Parse(["--replay", path]), changed, new Preferences(new MemoryPreferenceStore()), refusal));
        Assert.Contains("was recorded on other content", refusal.ToString());
    }
}
