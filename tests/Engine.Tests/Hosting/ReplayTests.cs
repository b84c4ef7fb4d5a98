/*
 * Checks that a run written to a file while it plays can be loaded and replayed to the same end,
 * and that damaged or foreign files are refused with a telling message. Record drives a headless
 * host through scripted input and leaves a file in the test's folder; Replay loads it, builds the
 * same scene and steps until the recording is used up. The damage tests edit such a file, either
 * its raw bytes or the unpacked contents of one chunk, and expect the load to throw. The pacing
 * test uses a recording made in memory and a clock that only counts its waits.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Text;

namespace GearRun.Engine.Tests.Hosting;

public sealed class ReplayTests : IDisposable
{
    private const string Build = "test build";
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each use builds a new scene, so the recording and its replay both start from fresh
    /// wanderers. The two draw from their world's one random source, so a changed seed affects
    /// both.
    /// </summary>
    private static CodeScene Field => new("Field", scene =>
    {
        new SceneObject("Wanderer", scene).AddComponent<Wanderer>();
        new SceneObject("Other", scene).AddComponent<Wanderer>().Transform.Position = new Vector3(5, 0, 0);
    });

    private static (RunRecording Start, Preferences Live) Start(int seed)
    {
        // The values the recording starts from come from a load of their own, before the run. The
        // live preferences go on changing as the wanderers count their hops, while a replay has to
        // begin again at hops = 3.
        var store = new MemoryPreferenceStore();
        store.Write(new Dictionary<string, object> { ["hops"] = 3, ["speed"] = 1.5f, ["name"] = "runner" });
        return (new RunRecording { Build = Build, Seed = seed, Preferences = new(store.Load()) }, new Preferences(store));
    }

    /// <summary>
    /// A run with drags, a key, a lost focus, a change of frame length, fingers and stored preferences, written to
    /// a file as it goes; <paramref name="finish"/> false leaves it as a killed run would, after a written chunk.
    /// </summary>
    private string Record(int seed = 7, bool finish = true, string name = "run.replay")
    {
        (RunRecording start, Preferences live) = Start(seed);
        string path = Path.Combine(_folder, name);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // The recorder is made through this callback because it needs the host's own clock and
        // input.
        var host = new HeadlessHost(seed: seed, preferences: live, record: (clock, input) => new RunRecorder(clock, input, start, file));
        host.Load(Field);
        host.Step(10);
        host.Press(new Vector2(100, 100));
        // Steps 40 frames itself, which with the 10 before makes the first forced write reach
        // frame 50.
        host.Drag(new Vector2(7, -3), 40);
        host.Release();
        host.Recorder!.AfterFrame(host.World, now: true); // as at a level's end: the frames so far are written
        host.Delta = 1f / 23f;
        host.KeyDown(Key.Space);
        host.KeyDown(Key.A);
        host.Step(30);
        host.KeyUp(Key.Space);
        host.Input.HasFocus = false;
        host.Step(3);
        host.Input.HasFocus = true;
        host.Input.SetFinger(4, new Vector2(300, 900));
        host.Step(2);
        host.Input.SetFinger(4, new Vector2(340, 880));
        host.Step(20);
        // Stored hops start at 3, so at least three more must have happened. A run without hops
        // would end alike under any seed.
        Assert.True(host.World.Preferences.GetInt("hops") > 5);
        // Finish closes the recording, while a forced AfterFrame writes the frames so far and
        // leaves it open, as a run still going would be.
        if (finish) host.Recorder!.Finish(host.World);
        else host.Recorder!.AfterFrame(host.World, now: true);
        host.Step(7); // frames after the last write: a kill loses them
        host.Dispose();
        return path;
    }

    /// <summary>
    /// Hands back the world undisposed so that the caller can compare its end state; the caller
    /// must dispose it. A seed given here replaces the recorded one, which keeps the input but
    /// changes the random hops.
    /// </summary>
    private static (World World, RunReplay Replay) Replay(string path, int? seed = null)
    {
        RunRecording recording = RunRecording.Load(path, Build);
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
        Assert.False(replay.Recording.CutShort);
        // 10 + 40 + 30 + 3 + 2 + 20 frames; the seven stepped after Finish are not part of it.
        Assert.Equal(105, replay.Recording.Frames);
        Assert.Equal(replay.Recording.Frames, world.Time.FrameCount);
        Assert.Equal(3, replay.Recording.Inputs.Count(i => i.Unfocused));
        world.Dispose();

        (World other, RunReplay changed) = Replay(path, seed: 8);
        // Under seed 8 the same input leads to other hops, which shows that a match depends on the
        // state reached and not only on the frame count.
        Assert.False(changed.Matches(other, out string differs));
        Assert.Contains("ended differently", differs);
        other.Dispose();
    }

    [Fact]
    public void A_run_that_was_never_closed_replays_up_to_its_last_written_frame_and_says_it_was_cut_short()
    {
        string path = Record(finish: false);
        byte[] whole = File.ReadAllBytes(path);
        // As a kill leaves it: the chunks written, then half of one more (here the last one, torn in its middle).
        int lastChunk = ChunkStarts(whole)[^1];
        // The first file ends cleanly after its last chunk. The second loses half of that chunk,
        // so only the 50 frames written before it can be played.
        foreach (byte[] file in new[] { whole, whole[..(lastChunk + (whole.Length - lastChunk) / 2)] })
        {
            File.WriteAllBytes(path, file);
            (World world, RunReplay replay) = Replay(path);
            Assert.True(replay.Recording.CutShort);
            Assert.True(replay.Matches(world, out string verdict), verdict);
            Assert.Contains("the recording was cut short", verdict);
            Assert.Contains("ended as recorded", verdict);
            Assert.Equal(file == whole ? 105 : 50, replay.Recording.Frames);
            world.Dispose();
        }
        Assert.Equal(105, RunRecording.Load(Record(finish: false, name: "again.replay"), Build).Frames);
    }

    [Fact]
    public void The_recorder_writes_as_it_goes_so_the_file_plays_while_the_run_is_still_on()
    {
        (RunRecording start, Preferences live) = Start(3);
        string path = Path.Combine(_folder, "live.replay");
        // Declared before the host, so it is disposed after it. FileShare.Read lets the loads
        // below open the file while it is still being written.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        using var host = new HeadlessHost(seed: 3, preferences: live, record: (clock, input) => new RunRecorder(clock, input, start, file));
        host.Load(Field);
        host.Step(30);
        // Nothing written yet within the second, unless asked for (a level's end) ...
        Assert.Throws<ReplayFileException>(() => RunRecording.Load(path, Build));
        host.Recorder!.AfterFrame(host.World, now: true);
        Assert.Equal(30, RunRecording.Load(path, Build).Frames);
        // ... or once a second has gone by.
        host.Step(5);
        // The stopwatch starts after the last write, so once it passes FlushEvery the recorder's
        // own interval has passed too. Waiting alone writes nothing: the next step does, and takes
        // the count to 30 + 5 + 1 = 36.
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < RunRecorder.FlushEvery) Thread.Sleep(50);
        host.Step();
        RunRecording written = RunRecording.Load(path, Build);
        Assert.Equal(36, written.Frames);
        Assert.True(written.CutShort);
    }

    // ---- damaged files ---------------------------------------------------------------------------------------------

    public static TheoryData<string, Func<byte[], byte[]>, string> RawDamage => new()
    {
        { "a byte changed", b => { b[b.Length / 2] ^= 0x20; return b; }, "do not match their checksum" },
        { "the last byte changed", b => { b[^1] ^= 1; return b; }, "do not match their checksum" },
        { "cut inside its start", b => b[..(ReplayFormat.HeaderLength + 20)], "cut short before its start was written" },
        { "only the header", b => b[..ReplayFormat.HeaderLength], "cut short before its start was written" },
        { "cut before any frame", b => b[..ChunkStarts(b)[1]], "cut short before its first frame was written" },
        { "not a replay", _ => "{ \"objects\": [] }"u8.ToArray(), "is not a GearRun replay" },
        { "empty", _ => [], "is not a GearRun replay" },
        { "a newer format", b => { b[8] = 99; return b; }, "is in format 99; this build reads format 2" },
        { "an older format", b => { b[8] = 1; return b; }, "is in format 1; this build reads format 2" },
        { "bytes added after the end", b => [.. b, 1, 2, 3], "has more after its end" },
        { "a chunk of no kind", b => { b[ChunkStarts(b)[1]] = 9; return b; }, "a part of kind 9 does not exist" },
        { "a negative length", b => { Poke32(b, ChunkStarts(b)[1] + 1, -5); return b; }, "says it holds -5 bytes" },
        { "a length bomb", b => { Poke32(b, ChunkStarts(b)[1] + 1, int.MaxValue); return b; }, "says it holds 2147483647 bytes" },
        { "a packing bomb", b => { Poke32(b, ChunkStarts(b)[1] + 1, 8 << 20); Poke32(b, ChunkStarts(b)[1] + 5, 10); return b; }, "more than packing can give" },
    };

    /// <summary>
    /// Rows may edit the array in place or return another, so the returned one is written. In a
    /// chunk the kind is at offset 0, the unpacked length at 1 and the packed length at 5; the
    /// packing bomb therefore claims 8 &lt;&lt; 20 = 8388608 bytes out of 10 packed ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(RawDamage))]
    public void A_damaged_file_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> damage, string message)
    {
        string path = Record();
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));
        var e = Assert.Throws<ReplayFileException>(() => RunRecording.Load(path, Build));
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
    }

    /// <summary>Changes inside a chunk, repacked with a fresh checksum: what a made-up file would hold.</summary>
    public static TheoryData<string, byte, Action<Frames>, string> BodyDamage => new()
    {
        { "a frame of NaN seconds", ReplayFormat.FramesChunk, f => f.Delta(3, float.NaN), "a frame's length is NaN" },
        { "a frame of minus a second", ReplayFormat.FramesChunk, f => f.Delta(0, -1f), "a frame's length is -1" },
        { "a frame of a day", ReplayFormat.FramesChunk, f => f.Delta(5, 86400f), "a frame's length is 86400" },
        { "a reading of NaN", ReplayFormat.FramesChunk, f => f.Reading(2, double.NaN), "a clock reading is NaN" },
        { "a reading of 1e300", ReplayFormat.FramesChunk, f => f.Reading(2, 1e300), "a clock reading is 1E+300" },
        { "a reading of infinity", ReplayFormat.FramesChunk, f => f.Reading(0, double.PositiveInfinity), "a clock reading is Infinity" },
        { "time going back", ReplayFormat.FramesChunk, f => f.Reading(4, -1.0), "a clock reading is -1" },
        { "a screen 0 wide", ReplayFormat.FramesChunk, f => f.Input16(0, 9, 0), "the screen is 0x" },
        { "a screen 60000 high", ReplayFormat.FramesChunk, f => f.Input16(0, 11, 60000), "outside 1 to 16384" },
        { "a pointer at NaN", ReplayFormat.FramesChunk, f => f.InputFloat(0, 1, float.NaN), "the pointer's x is NaN" },
        { "a pointer at 1e30", ReplayFormat.FramesChunk, f => f.InputFloat(0, 5, 1e30f), "the pointer's y is 1E+30" },
        { "a button no device has", ReplayFormat.FramesChunk, f => f.InputByte(0, 0, 0x10), "which no device has" },
        { "60000 keys down", ReplayFormat.FramesChunk, f => f.Input16(0, 13, 60000), "keys down, more than there are" },
        { "a frame count of -1", ReplayFormat.FramesChunk, f => f.Int(0, -1), "the number of frames is -1" },
        { "a frame count near 2^31", ReplayFormat.FramesChunk, f => f.Int(0, int.MaxValue - 3), "outside 0 to 3600" },
        { "more frames than bytes", ReplayFormat.FramesChunk, f => f.Int(0, 3000), "more than the part holds" },
        { "no frames", ReplayFormat.FramesChunk, f => f.Contents = [0, 0, 0, 0], "it holds no frames" },
        { "a reading count near 2^31", ReplayFormat.FramesChunk, f => f.Int(f.ReadingsAt, int.MaxValue), "the number of clock readings is 2147483647" },
        { "bytes left over", ReplayFormat.FramesChunk, f => f.Contents = [.. f.Contents, 0], "1 bytes are left over" },
        { "cut inside the input", ReplayFormat.FramesChunk, f => f.Contents = f.Contents[..(f.InputAt + 30)], "runs past the end of its part" },
        { "a preference count of -7", ReplayFormat.StartChunk, f => f.Int(f.PreferencesAt, -7), "the number of preferences is -7" },
        { "a million preferences", ReplayFormat.StartChunk, f => f.Int(f.PreferencesAt, 1_000_000), "outside 0 to 4096" },
        { "a preference of kind 9", ReplayFormat.StartChunk, f => f.Contents[f.PreferencesAt + 4 + 5] = 9, "of kind 9, which does not exist" },
        { "a string 2 GB long", ReplayFormat.StartChunk, f => f.Contents = [0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. f.Contents[1..]], "2147483647 bytes long" },
        { "a string that is not text", ReplayFormat.StartChunk, f => f.Contents = [2, 0xC3, 0x28, .. f.Contents[1..]], "the build is not text" },
        { "a level of -4", ReplayFormat.StartChunk, f => f.Int(f.PreferencesAt - 5, -4), "the level is -4" },
        { "a demo flag of 7", ReplayFormat.StartChunk, f => f.Contents[f.PreferencesAt - 1] = 7, "the demo choice is 7" },
        { "a start twice", ReplayFormat.StartChunk, f => f.Twice = true, "it starts twice" },
        { "an end that miscounts", ReplayFormat.EndChunk, f => f.Int(0, 3), "its end counts 3 frames" },
    };

    [Theory]
    [MemberData(nameof(BodyDamage))]
    public void A_made_up_file_with_a_true_checksum_is_refused_before_its_first_frame(string what, byte kind, Action<Frames> change, string message)
    {
        string path = Record();
        // Unpacking first lets a row change a field inside the contents. Assemble then packs and
        // checksums them again, so the load gets past the checksum and must find the bad value
        // itself.
        List<(byte Kind, byte[] Contents)> chunks = ReplayFormat.Chunks(File.ReadAllBytes(path));
        // Takes the first chunk of that kind. For a frames row it holds the frames before the
        // first forced write, when no key or finger was down yet.
        int at = chunks.FindIndex(c => c.Kind == kind);
        var frames = new Frames(chunks[at].Contents);
        change(frames);
        // Read back from the wrapper, because some rows swap Contents for a longer or shorter
        // array instead of writing into it.
        chunks[at] = (kind, frames.Contents);
        if (frames.Twice) chunks.Insert(at, chunks[at]);
        File.WriteAllBytes(path, ReplayFormat.Assemble(chunks));
        var e = Assert.Throws<ReplayFileException>(() => RunRecording.Load(path, Build));
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
        Assert.Contains("is damaged", e.Message);
    }

    [Fact]
    public void A_file_from_another_build_is_refused()
    {
        string path = Record();
        var e = Assert.Throws<ReplayFileException>(() => RunRecording.Load(path, "another build"));
        Assert.Contains("recorded by another build of GearRun (test build; this is another build)", e.Message);
    }

    [Fact]
    public void An_endless_device_is_refused_at_once()
    {
        if (!File.Exists("/dev/zero")) return;
        // The device never ends, so a load that read to the end before looking at the first bytes
        // would not return.
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<ReplayFileException>(() => RunRecording.Load("/dev/zero", Build));
        Assert.Contains("is not a GearRun replay", e.Message);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
    }

    // ---- pacing ----------------------------------------------------------------------------------------------------

    [Fact]
    public void Window_pacing_holds_a_reading_back_a_frame_at_most_whatever_gap_the_recording_has()
    {
        var recording = new RunRecording();
        // Two gaps are far too long to sit through, 0.033 to 3600 and 3600.016 to 1e7. The others
        // are 17 ms or less, down to none between the last two.
        recording.ClockReadings.AddRange([0.0, 0.016, 0.033, 3600.0, 3600.016, 1e7, 1e7]);
        var clock = new WaitingClock();
        var replay = new RunReplay(recording, clock);
        for (int i = 0; i < recording.ClockReadings.Count; i++) _ = replay.Clock.Now;
        Assert.True(clock.LongestWait <= RunReplay.MaxWait + 1e-9, $"waited {clock.LongestWait} s at once");
        // The two long gaps may cost MaxWait each, and the short ones about 0.05 s together.
        Assert.True(clock.Now < 1.5, $"the replay waited {clock.Now} s in all");
        Assert.True(clock.Now >= 0.033, "the replay did not keep the recorded pace");
    }

    /// <summary>A pace clock whose waits move it on, keeping the longest.</summary>
    private sealed class WaitingClock : IClock
    {
        /// <summary>
        /// Moves only in Wait, starting from 0, so at the end it equals the sum of the waits, and
        /// no real time passes.
        /// </summary>
        public double Now { get; private set; }

        public double LongestWait { get; private set; }

        public void Sleep(TimeSpan duration) => Wait(duration.TotalSeconds);

        public void SpinUntil(double time) => Wait(time - Now);

        private void Wait(double seconds)
        {
            // A moment already past leaves a wait of zero or less, which must not move the clock
            // back.
            if (seconds <= 0) return;
            LongestWait = Math.Max(LongestWait, seconds);
            Now += seconds;
        }
    }

    // ---- taking files apart ----------------------------------------------------------------------------------------

    private static void Poke32(byte[] bytes, int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);

    /// <summary>Where each chunk of a file begins.</summary>
    private static List<int> ChunkStarts(byte[] file)
    {
        var starts = new List<int>();
        // A chunk is one byte of kind, two 4-byte lengths, the packed contents and 32 more bytes.
        // The packed length, at offset 5, gives the step: a chunk at 100 that packs to 40 bytes is
        // followed by one at 100 + 9 + 40 + 32 = 181. Fewer than 9 bytes left end the walk, since
        // they cannot hold both lengths.
        for (int at = ReplayFormat.HeaderLength; at + 9 <= file.Length;)
        {
            starts.Add(at);
            at += 9 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 5)) + 32;
        }
        return starts;
    }

    /// <summary>A chunk's contents, with the places of its fields (for a frames chunk, and the start's preferences).</summary>
    public sealed class Frames(byte[] contents)
    {
        public byte[] Contents = contents;
        public bool Twice;

        /// <summary>
        /// A row that overwrites this count moves the offsets that build on it, so such a row
        /// changes nothing else.
        /// </summary>
        private int Count => BinaryPrimitives.ReadInt32LittleEndian(Contents);

        /// <summary>
        /// Past the frame count and one 4-byte length per frame: with 50 frames, 4 + 4 * 50 = 204.
        /// </summary>
        public int ReadingsAt => 4 + 4 * Count;

        /// <summary>
        /// Past the reading count and its 8-byte readings: 60 of them after 50 frames would put the
        /// input at 204 + 4 + 480 = 688.
        /// </summary>
        public int InputAt => ReadingsAt + 4 + 8 * BinaryPrimitives.ReadInt32LittleEndian(Contents.AsSpan(ReadingsAt));

        /// <summary>In a start chunk: after the build and content strings, the seed, level and demo flag.</summary>
        public int PreferencesAt
        {
            get
            {
                // Each string is a length byte and then its bytes, which holds while it is shorter
                // than 128 bytes; "test build" takes 11. Seed, level and demo flag follow in 4 + 4
                // + 1 bytes, so the level lies 5 before the result and the flag 1 before it.
                int at = 0;
                for (int s = 0; s < 2; s++) at += 1 + Contents[at];
                return at + 4 + 4 + 1;
            }
        }

        public void Int(int at, int value) => Poke32(Contents, at, value);

        public void Delta(int frame, float value) => BinaryPrimitives.WriteSingleLittleEndian(Contents.AsSpan(4 + 4 * frame), value);

        public void Reading(int index, double value) => BinaryPrimitives.WriteDoubleLittleEndian(Contents.AsSpan(ReadingsAt + 4 + 8 * index), value);

        // The first frames hold no keys or fingers, so each frame's input is 16 bytes there.
        public void InputByte(int frame, int offset, byte value) => Contents[InputAt + 16 * frame + offset] = value;

        /// <summary>
        /// Within a frame's 16 bytes the rows use offset 0 for buttons, 1 and 5 for the pointer's x
        /// and y, 9 and 11 for the screen's width and height, and 13 for the number of keys down.
        /// </summary>
        public void Input16(int frame, int offset, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Contents.AsSpan(InputAt + 16 * frame + offset), value);

        public void InputFloat(int frame, int offset, float value) => BinaryPrimitives.WriteSingleLittleEndian(Contents.AsSpan(InputAt + 16 * frame + offset), value);
    }
}
