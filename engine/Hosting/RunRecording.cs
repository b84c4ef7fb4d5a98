using System.Buffers.Binary;
using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Everything a run needs to happen again: the build and content it ran on, its seed and start, the preferences it
/// found, and per frame the delta the frame had and the input it saw, with every reading the game took of the
/// real-time clock. The world's digest where the recording ends lets a replay tell whether it came out the same.
/// </summary>
/// <remarks>
/// <see cref="Load"/> reads a file whole before the first frame, every value checked (see <see cref="ReplayFormat"/>):
/// a file that is damaged or made up is refused with one line saying what is wrong, and one that a killed run left
/// plays up to its last written frame, <see cref="CutShort"/> set.
/// </remarks>
public sealed class RunRecording
{
    public const int MaxTextBytes = 1024;
    public const int MaxPreferences = 4096;
    public const int MaxPreferenceTextBytes = 64 * 1024;
    public const int MaxLevel = 100_000;

    /// <summary>The longest frame a recording holds, in seconds (the game counts none over a third of one).</summary>
    public const float MaxDelta = 1f;

    /// <summary>The latest clock reading a recording holds, in seconds after the start: about four months.</summary>
    public const double MaxReading = 1e7;

    /// <summary>Which build of the game made the run; a replay on another build would not come out the same.</summary>
    public string Build { get; set; } = "";

    /// <summary>Which content the run played; empty when it played none (the code-built demo).</summary>
    public string Content { get; set; } = "";

    public int Seed { get; set; }

    /// <summary>The level the run was opened at, or null when it started from the first scene.</summary>
    public int? Level { get; set; }

    public bool Demo { get; set; }

    public Dictionary<string, object> Preferences { get; set; } = new(StringComparer.Ordinal);

    public List<float> Deltas { get; } = new();

    public List<double> ClockReadings { get; } = new();

    /// <summary>Each frame's input, decoded; its keys and fingers are in <see cref="Keys"/> and <see cref="Fingers"/>.</summary>
    public List<InputFrame> Inputs { get; } = new();

    public List<Key> Keys { get; } = new();

    public List<(int Id, Vector2 Position)> Fingers { get; } = new();

    /// <summary>The world's digest after the last frame the file holds.</summary>
    public ulong EndState { get; set; }

    public string EndScene { get; set; } = "";

    /// <summary>The file has no end: the run that recorded it was killed or crashed, and it holds the frames written until then.</summary>
    public bool CutShort { get; set; }

    public int Frames => Deltas.Count;

    /// <summary>Reads a replay for this build and content; anything else is refused with what is wrong.</summary>
    public static RunRecording Load(string path, string build)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"the replay {path} cannot be read: {e.Message}", e);
        }
        using (file)
        {
            try
            {
                return Read(file, path, build);
            }
            catch (IOException e) when (e is not EndOfStreamException)
            {
                throw new ReplayFileException($"the replay {path} cannot be read: {e.Message}", e);
            }
        }
    }

    private static RunRecording Read(Stream file, string path, string build)
    {
        Span<byte> header = stackalloc byte[ReplayFormat.HeaderLength];
        int got = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (got < ReplayFormat.Magic.Length || !header[..ReplayFormat.Magic.Length].SequenceEqual(ReplayFormat.Magic))
            throw new ReplayFileException($"{path} is not a GearRun replay");
        if (got < header.Length) throw Damaged(path, "it is cut short before its first part");
        int version = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (version != ReplayFormat.Version)
            throw new ReplayFileException($"the replay {path} is in format {version}; this build reads format {ReplayFormat.Version}");

        var recording = new RunRecording();
        byte[] packed = [], contents = [];
        bool started = false, ended = false;
        int chunk = 0;
        while (true)
        {
            ReplayFormat.Read read;
            byte kind;
            int length;
            try
            {
                read = ReplayFormat.ReadChunk(file, ref packed, ref contents, out kind, out length);
            }
            catch (InvalidDataException e)
            {
                throw Damaged(path, chunk == 0 ? e.Message : $"part {chunk + 1}: {e.Message}", e);
            }
            if (read != ReplayFormat.Read.Chunk)
            {
                if (ended && read == ReplayFormat.Read.Torn) throw Damaged(path, "it has more after its end");
                if (ended) break;
                // A run that was killed leaves every part it wrote: what came before the tear plays.
                if (!started) throw Damaged(path, "it is cut short before its start was written");
                if (recording.Frames == 0) throw new ReplayFileException($"the replay {path} was cut short before its first frame was written: there is nothing to play");
                recording.CutShort = true;
                break;
            }
            if (ended) throw Damaged(path, "it has more after its end");
            chunk++;
            try
            {
                var r = new ReplayReader(contents.AsSpan(0, length));
                switch (kind)
                {
                    case ReplayFormat.StartChunk when !started:
                        ReadStart(ref r, recording, path, build);
                        started = true;
                        break;
                    case ReplayFormat.FramesChunk when started:
                        ReadFrames(ref r, recording);
                        break;
                    case ReplayFormat.EndChunk when started:
                        ReadEnd(ref r, recording);
                        ended = true;
                        break;
                    default:
                        throw new InvalidDataException(started ? "it starts twice" : "it does not begin with its start");
                }
                if (r.Remaining != 0) throw new InvalidDataException($"{r.Remaining} bytes are left over");
            }
            catch (InvalidDataException e)
            {
                throw Damaged(path, $"part {chunk}: {e.Message}", e);
            }
        }
        return recording;
    }

    private static void ReadStart(ref ReplayReader r, RunRecording recording, string path, string build)
    {
        recording.Build = r.String("the build", MaxTextBytes);
        if (recording.Build != build)
            throw new ReplayFileException($"the replay {path} was recorded by another build of GearRun ({Shown(recording.Build)}; this is {build}): play it with the build that recorded it");
        recording.Content = r.String("the content", MaxTextBytes);
        recording.Seed = r.Int32("the seed");
        int level = r.Int32("the level");
        if (level < 0 || level > MaxLevel) throw new InvalidDataException($"the level is {level}");
        recording.Level = level > 0 ? level : null;
        recording.Demo = r.Boolean("the demo choice");
        int preferences = r.Count("the number of preferences", 3, MaxPreferences);
        for (int i = 0; i < preferences; i++)
        {
            string key = r.String("a preference's name", MaxTextBytes);
            if (key.Length == 0 || recording.Preferences.ContainsKey(key)) throw new InvalidDataException($"a preference's name \"{Shown(key)}\" is empty or comes twice");
            recording.Preferences[key] = r.Byte("a preference's kind") switch
            {
                0 => r.Int32("a preference"),
                1 => ReplayReader.Within(r.Single("a preference"), float.MinValue, float.MaxValue, $"the preference {Shown(key)}"),
                2 => r.String("a preference", MaxPreferenceTextBytes),
                byte kind => throw new InvalidDataException($"a preference is of kind {kind}, which does not exist"),
            };
        }
    }

    private static void ReadFrames(ref ReplayReader r, RunRecording recording)
    {
        int frames = r.Count("the number of frames", 4 + InputFrames.MinBytes, ReplayFormat.ChunkFrames);
        if (frames == 0) throw new InvalidDataException("it holds no frames");
        if (recording.Frames + frames > ReplayFormat.MaxFrames) throw new InvalidDataException($"it holds more than {ReplayFormat.MaxFrames} frames");
        for (int i = 0; i < frames; i++) recording.Deltas.Add(ReplayReader.Within(r.Single("a frame's length"), 0f, MaxDelta, "a frame's length"));
        int readings = r.Count("the number of clock readings", 8, ReplayFormat.MaxChunkBytes / 8);
        if ((long)recording.ClockReadings.Count + readings > ReplayFormat.MaxReadings) throw new InvalidDataException($"it holds more than {ReplayFormat.MaxReadings} clock readings");
        double last = recording.ClockReadings.Count > 0 ? recording.ClockReadings[^1] : 0.0;
        for (int i = 0; i < readings; i++)
        {
            double reading = r.Double("a clock reading");
            // The game's clocks only go forward, from nought.
            if (!double.IsFinite(reading) || reading < last || reading > MaxReading)
                throw new InvalidDataException($"a clock reading is {reading}, not between the one before ({last}) and {MaxReading}");
            recording.ClockReadings.Add(reading);
            last = reading;
        }
        for (int i = 0; i < frames; i++) recording.Inputs.Add(InputFrames.Read(ref r, recording.Keys, recording.Fingers));
        recording.EndState = r.UInt64("the state");
        recording.EndScene = r.String("the scene", MaxTextBytes);
    }

    private static void ReadEnd(ref ReplayReader r, RunRecording recording)
    {
        int frames = r.Int32("the number of frames in all");
        int readings = r.Int32("the number of readings in all");
        if (frames != recording.Frames || readings != recording.ClockReadings.Count)
            throw new InvalidDataException($"its end counts {frames} frames and {readings} readings, where it holds {recording.Frames} and {recording.ClockReadings.Count}");
        recording.EndState = r.UInt64("the end state");
        recording.EndScene = r.String("the end scene", MaxTextBytes);
    }

    /// <summary>Text from a file, as a message shows it: no longer than a line, no control characters.</summary>
    private static string Shown(string text)
    {
        var shown = new System.Text.StringBuilder();
        foreach (char c in text.Length > 64 ? text[..64] : text) shown.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > 64) shown.Append('…');
        return shown.ToString();
    }

    private static ReplayFileException Damaged(string path, string why, Exception? inner = null)
        => new($"the replay {path} is damaged ({why}) and cannot be played", inner);
}
