/*
 * Checks that a recorded run can be saved, loaded and replayed to the same end state, and that
 * unsuitable files are refused. Record plays scripted input into a host that records it and saves
 * the file; Replay loads that file and steps a new host until the recording is over. Both use the
 * same scene of Wanderers, whose movement depends on input, frame length, random numbers and
 * preferences, so a loss in any of these can show in the result.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Hosting;

public sealed class ReplayTests : IDisposable
{
    private const string Build = "test build";
    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, and
    /// Dispose removes it with the files inside.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static CodeScene Field => new("Field", scene =>
    {
        new SceneObject("Wanderer", scene).AddComponent<Wanderer>();
        new SceneObject("Other", scene).AddComponent<Wanderer>().Transform.Position = new Vector3(5, 0, 0);
    });

    /// <summary>A run with drags, a key, a change of frame length and a stored preference, saved to a file.</summary>
    private string Record(int seed = 7)
    {
        var store = new MemoryPreferenceStore();
        store.Write(new Dictionary<string, object> { ["hops"] = 3 });
        // The recording takes the preferences as they stand before the run, since a replay has to
        // begin from the same values.
        var recording = new RunRecording { Build = Build, Seed = seed, Preferences = new(store.Load()) };
        using var host = new HeadlessHost(seed: seed, preferences: new Preferences(store), recordInto: recording);
        host.Load(Field);
        host.Step(10);
        host.Press(new Vector2(100, 100));
        host.Drag(new Vector2(7, -3), 40);
        host.Release();
        // The frame length changes in mid-run, so a replay that assumed a constant one would drift
        // away.
        host.Delta = 1f / 23f;
        host.KeyDown(Key.Space);
        host.Step(30);
        host.KeyUp(Key.Space);
        host.Input.SetFinger(4, new Vector2(300, 900));
        host.Step(2);
        host.Input.SetFinger(4, new Vector2(340, 880));
        host.Step(20);
        host.Recorder!.Finish(host.World);
        // The count began at 3, so more than 5 means at least three hops: random draws and
        // preference writes really were part of the run.
        Assert.True(host.World.Preferences.GetInt("hops") > 5);
        string path = Path.Combine(_folder, "run.replay");
        recording.Save(path);
        return path;
    }

    /// <summary>
    /// The world is handed back undisposed so that it can be compared with the recording; the
    /// caller disposes it.
    /// </summary>
    private static (World World, RunReplay Replay) Replay(string path, int? seed = null)
    {
        RunRecording recording = RunRecording.Load(path, Build);
        // Another seed changes the random hops while the input stays the same, which gives a run
        // that must not match.
        if (seed != null) recording.Seed = seed.Value;
        var replay = new RunReplay(recording);
        var host = new HeadlessHost(replay: replay);
        host.Load(Field);
        while (!replay.IsOver) host.Step();
        return (host.World, replay);
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_end_state_and_a_different_one_is_told_apart()
    {
        string path = Record();

        (World world, RunReplay replay) = Replay(path);
        Assert.True(replay.Matches(world, out string verdict), verdict);
        Assert.Equal(replay.Recording.Frames, world.Time.FrameCount);
        world.Dispose();

        (World other, RunReplay changed) = Replay(path, seed: 8);
        Assert.False(changed.Matches(other, out string differs));
        Assert.Contains("ended differently", differs);
        other.Dispose();
    }

    /// <summary>
    /// Each row spoils a good file in one way and names part of the expected message. The byte at
    /// index 8 carries the format number, and changing it is reported as an unknown format, not as
    /// a failed checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "a byte changed", b => { b[b.Length / 2] ^= 0x20; return b; }, "damaged (its contents do not match their checksum)" },
        { "cut short", b => b[..(b.Length - 40)], "damaged (it is cut short" },
        { "not a replay", _ => "{ \"objects\": [] }"u8.ToArray(), "is not a GearRun replay" },
        { "a newer format", b => { b[8] = 99; return b; }, "is in format 99; this build reads format 1" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> damage, string message)
    {
        string path = Record();
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        var e = Assert.Throws<ReplayFileException>(() => RunRecording.Load(path, Build));
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_file_from_another_build_is_refused()
    {
        string path = Record();
        var e = Assert.Throws<ReplayFileException>(() => RunRecording.Load(path, "another build"));
        Assert.Contains("recorded by another build of GearRun (test build; this is another build)", e.Message);
    }
}
