using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Everything a run needs to happen again: the build and content it ran on, its seed and start, the preferences it
/// found, and per frame the delta the frame had and the input it saw, with every reading the game took of the
/// real-time clock. The end state's digest lets a replay tell whether it came out the same.
/// </summary>
/// <remarks>
/// The file is a fixed header, then the compressed body and its SHA-256, so a file cut short or changed by a byte
/// is refused before anything of it is believed.
/// </remarks>
public sealed class RunRecording
{
    public const int FormatVersion = 1;

    private static readonly byte[] Magic = "GRREPLAY"u8.ToArray();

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

    /// <summary>The frames' input, one after another, as <see cref="InputFrames"/> writes them.</summary>
    public MemoryStream Input { get; } = new();

    public ulong EndState { get; set; }

    public string EndScene { get; set; } = "";

    public int Frames => Deltas.Count;

    public void Save(string path)
    {
        var body = new MemoryStream();
        using (var zip = new GZipStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            w.Write(Build);
            w.Write(Content);
            w.Write(Seed);
            w.Write(Level ?? 0);
            w.Write(Demo);
            w.Write(Preferences.Count);
            foreach (var (key, value) in Preferences.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.Write(key);
                switch (value)
                {
                    case int i: w.Write((byte)0); w.Write(i); break;
                    case float f: w.Write((byte)1); w.Write(f); break;
                    default: w.Write((byte)2); w.Write(value.ToString() ?? ""); break;
                }
            }
            w.Write(Deltas.Count);
            foreach (float d in Deltas) w.Write(d);
            w.Write(ClockReadings.Count);
            foreach (double t in ClockReadings) w.Write(t);
            w.Write((int)Input.Length);
            w.Write(Input.GetBuffer(), 0, (int)Input.Length);
            w.Write(EndState);
            w.Write(EndScene);
        }
        byte[] bytes = body.ToArray();

        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is string folder) Directory.CreateDirectory(folder);
        // Written beside and moved into place, so a crash while saving never leaves half a replay under the name.
        string temporary = full + ".part";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        using (var w = new BinaryWriter(file))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(bytes.Length);
            w.Write(bytes);
            w.Write(SHA256.HashData(bytes));
        }
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>Reads a replay for this build and content; anything else is refused with what is wrong.</summary>
    public static RunRecording Load(string path, string build)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"the replay {path} cannot be read: {e.Message}", e);
        }

        if (file.Length < Magic.Length || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException($"{path} is not a GearRun replay");
        const int header = 8 + 4 + 4;
        if (file.Length < header) throw Damaged(path, "it is cut short");
        int version = BitConverter.ToInt32(file, 8);
        if (version != FormatVersion)
            throw new ReplayFileException($"the replay {path} is in format {version}; this build reads format {FormatVersion}");
        int length = BitConverter.ToInt32(file, 12);
        if (length < 0 || (long)header + length + 32 != file.Length) throw Damaged(path, "it is cut short or has bytes added");
        ReadOnlySpan<byte> body = file.AsSpan(header, length);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(file.AsSpan(header + length, 32))) throw Damaged(path, "its contents do not match their checksum");

        var recording = new RunRecording();
        try
        {
            using var zip = new GZipStream(new MemoryStream(file, header, length), CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            recording.Build = r.ReadString();
            if (recording.Build != build)
                throw new ReplayFileException($"the replay {path} was recorded by another build of GearRun ({recording.Build}; this is {build}): play it with the build that recorded it");
            recording.Content = r.ReadString();
            recording.Seed = r.ReadInt32();
            int level = r.ReadInt32();
            recording.Level = level > 0 ? level : null;
            recording.Demo = r.ReadBoolean();
            int preferences = r.ReadInt32();
            for (int i = 0; i < preferences; i++)
            {
                string key = r.ReadString();
                recording.Preferences[key] = r.ReadByte() switch
                {
                    0 => r.ReadInt32(),
                    1 => r.ReadSingle(),
                    2 => r.ReadString(),
                    byte kind => throw new InvalidDataException($"preference kind {kind}"),
                };
            }
            int frames = r.ReadInt32();
            for (int i = 0; i < frames; i++) recording.Deltas.Add(r.ReadSingle());
            int readings = r.ReadInt32();
            for (int i = 0; i < readings; i++) recording.ClockReadings.Add(r.ReadDouble());
            int input = r.ReadInt32();
            recording.Input.Write(r.ReadBytes(input));
            if (recording.Input.Length != input) throw new EndOfStreamException();
            recording.Input.Position = 0;
            recording.EndState = r.ReadUInt64();
            recording.EndScene = r.ReadString();
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw Damaged(path, "its contents cannot be read", e);
        }
        return recording;
    }

    private static ReplayFileException Damaged(string path, string why, Exception? inner = null)
        => new($"the replay {path} is damaged ({why}) and cannot be played", inner);
}
