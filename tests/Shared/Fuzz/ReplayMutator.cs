/*
 * Turns one replay file into one damaged variant per call of Mutate. A third of the calls go
 * straight to Raw; the rest split the file with ReplayFormat, let Body change the chunk list once
 * or twice, and assemble it again. Body hands start chunks to Start, which parses, edits and
 * rewrites them through StartParts, and frame chunks to Frames, which edits the bytes in place.
 * Last is shared state that Raw and Mutate overwrite, so read it before the next call.
 * Out-of-range edits may throw inside Body, and Mutate counts them as misses.
 */
using System.Buffers.Binary;
using System.Text;
using GearRun.Engine;

namespace GearRun.Tests.Shared.Fuzz;

/// <summary>
/// Breaks replay files the ways a damaged disk, a careless tool or a stranger with intent does. Raw mutations
/// change the file's bytes as they are (flips, cuts, insertions, copied ranges, extreme numbers, length bombs in a
/// chunk's header), so the checksums mostly catch them. Body mutations take the file apart into its chunks, change
/// what is inside (frame and reading counts, frame lengths, clock readings, input bytes and screen sizes, stored
/// preferences, strings and their lengths, the order of chunks) and put it back with true lengths and checksums, so
/// only the loader's checks stand between the change and the game. Every choice comes from the given random source.
/// </summary>
public sealed class ReplayMutator(IReadOnlyList<string> preferenceNames)
{
    /// <summary>
    /// Some of these overflow int arithmetic on purpose-sized fields: int.MaxValue - 7 wraps once 8
    /// is added, and 1 &lt;&lt; 24 times 256 wraps to 0.
    /// </summary>
    private static readonly int[] ExtremeInts = [0, -1, 1, int.MaxValue, int.MinValue, int.MaxValue - 7, 1 << 20, 1 << 24, -1 << 30, 3600, 3601];
    /// <summary>
    /// NaN makes every ordered comparison false, so a range check written as "reject if below or
    /// above" lets it through; 1e-40f is subnormal, above zero but tiny.
    /// </summary>
    private static readonly float[] ExtremeFloats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 0f, 1e-40f, 1e30f, float.MaxValue, 0.34f, 1f, 2f];
    private static readonly double[] ExtremeDoubles = [double.NaN, double.PositiveInfinity, -1.0, 0.0, 1e300, -1e300, 1e7, 1e7 + 1, 5e-324, 3600.0];

    /// <summary>What the last mutation was, for the report of a case that failed.</summary>
    public string Last { get; private set; } = "";

    public byte[] Mutate(byte[] file, Random random)
    {
        if (random.Next(3) == 0) return Raw(file, random);
        List<(byte Kind, byte[] Contents)> chunks;
        try
        {
            // A file that cannot be split into chunks still yields a case, because the handler
            // falls back to Raw.
            chunks = ReplayFormat.Chunks(file);
        }
        catch (InvalidDataException)
        {
            return Raw(file, random);
        }
        // One call in four makes two changes. The second works on the chunks as the first left
        // them, so it may meet counts that no longer fit the data.
        int changes = random.Next(4) == 0 ? 2 : 1;
        var names = new List<string>();
        for (int i = 0; i < changes; i++)
        {
            try
            {
                names.Add(Body(chunks, random));
            }
            catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
            {
                // A field the last change moved out of the chunk: this change lands nowhere.
                names.Add("(missed)");
            }
        }
        // Set after the loop because Raw, when Body calls it on a chunk's contents, writes Last
        // too; that text is already part of the entry in names.
        Last = "body: " + string.Join(", ", names);
        return ReplayFormat.Assemble(chunks);
    }

    // ---- raw ---------------------------------------------------------------------------------------------------------

    private byte[] Raw(byte[] file, Random random)
    {
        // The copy keeps the caller's array unchanged, as several cases below write in place.
        byte[] b = (byte[])file.Clone();
        // An empty or one-byte input only grows by a byte, so the cases below can count on at
        // least two bytes and a valid index in at.
        if (b.Length < 2) return [.. b, (byte)random.Next(256)];
        int at = random.Next(b.Length);
        switch (random.Next(8))
        {
            case 0:
                // One to eight flips, each at a fresh position; two that hit the same bit cancel
                // out.
                for (int i = random.Next(1, 9); i > 0; i--) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                Last = "raw: bits flipped";
                return b;
            case 1:
                Last = $"raw: cut at {at}";
                // Keeps the first at bytes. As at is below the length, at least one byte is lost,
                // and 0 leaves nothing.
                return b[..at];
            case 2:
                Last = $"raw: bytes inserted at {at}";
                return [.. b[..at], .. RandomBytes(random, random.Next(1, 64)), .. b[at..]];
            case 3:
            {
                // The upper bound of Next is exclusive, hence the + 1: with 100 bytes and at = 90,
                // Math.Min gives 10 and the length falls in 1 to 10.
                int length = random.Next(1, Math.Min(512, b.Length - at) + 1);
                int to = random.Next(b.Length);
                Last = $"raw: {length} bytes copied from {at} to {to}";
                // The range is inserted, not written over what is there, so the result is longer
                // by length bytes.
                return [.. b[..to], .. b.AsSpan(at, length).ToArray(), .. b[to..]];
            }
            case 4:
                Array.Clear(b, at, Math.Min(b.Length - at, random.Next(1, 256)));
                Last = $"raw: zeros at {at}";
                return b;
            case 5:
                // A number needs four whole bytes; with at among the last three, the bytes stay as
                // they are.
                if (at + 4 <= b.Length) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), Pick(ExtremeInts, random));
                Last = $"raw: a number at {at}";
                return b;
            default:
            {
                // A length bomb: a chunk header says its contents, or its packed bytes, are huge.
                List<int> starts = ChunkStarts(b);
                int chunk = starts[random.Next(starts.Count)];
                // A chunk header is a kind byte and two ints: the contents' length at offset 1 and
                // the packed length at offset 5, which ChunkStarts walks by.
                int field = chunk + (random.Next(2) == 0 ? 1 : 5);
                if (field + 4 <= b.Length) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(field), Pick([int.MaxValue, 1 << 30, 8 << 20, (8 << 20) + 1, -1, 1 << 23], random));
                Last = "raw: length bomb";
                return b;
            }
        }
    }

    private static List<int> ChunkStarts(byte[] file)
    {
        var starts = new List<int>();
        // Each step skips the 9-byte header, the packed bytes and the 32 bytes after them: with
        // 100 packed bytes the next chunk starts 141 further on. The step is at least 41, so the
        // walk ends.
        for (int at = ReplayFormat.HeaderLength; at + 9 <= file.Length && starts.Count < 10_000;)
        {
            starts.Add(at);
            int packed = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 5));
            // A length that cannot be true ends the walk, but its chunk is already listed and can
            // still be picked.
            if (packed < 0 || packed > file.Length) break;
            at += 9 + packed + 32;
        }
        // The caller picks from this list by index, so it must not be empty.
        if (starts.Count == 0) starts.Add(0);
        return starts;
    }

    // ---- body --------------------------------------------------------------------------------------------------------

    private string Body(List<(byte Kind, byte[] Contents)> chunks, Random random)
    {
        // For an empty list Next(0) gives 0 and the lookup below throws, which Mutate records as a
        // miss.
        int index = random.Next(chunks.Count);
        (byte kind, byte[] contents) = chunks[index];
        // Cases 0 to 2 suit any chunk; the other nine of twelve go to the edits made for the
        // chunk's kind.
        switch (random.Next(12))
        {
            case 0:
            {
                // Chunks dropped, doubled or moved.
                int other = random.Next(chunks.Count);
                switch (random.Next(3))
                {
                    // The last remaining chunk is kept, so a second change still has something to
                    // work on.
                    case 0: if (chunks.Count > 1) chunks.RemoveAt(index); return "a chunk dropped";
                    // Both entries hold the same array, so a later in-place change to one shows in
                    // the other.
                    case 1: chunks.Insert(other, chunks[index]); return "a chunk doubled";
                    default: (chunks[index], chunks[other]) = (chunks[other], chunks[index]); return "chunks swapped";
                }
            }
            case 1:
                // Raw returns a new array, often of another length, so it has to be stored back in
                // the list.
                chunks[index] = (kind, Raw(contents, random));
                return "contents " + Last;
            case 2:
                // Next(Length - 3) gives starts from 0 to Length - 4, the last that leaves room
                // for four bytes.
                if (contents.Length >= 4) BinaryPrimitives.WriteInt32LittleEndian(contents.AsSpan(random.Next(contents.Length - 3)), Pick(ExtremeInts, random));
                return "a number in the contents";
            default:
                if (kind == ReplayFormat.StartChunk)
                {
                    chunks[index] = (kind, Start(contents, random, out string what));
                    return what;
                }
                if (kind == ReplayFormat.FramesChunk)
                {
                    // Nothing is stored back here: Frames writes into the array that the list
                    // already holds.
                    Frames(contents, random, out string what);
                    return what;
                }
                if (contents.Length >= 8) BinaryPrimitives.WriteInt32LittleEndian(contents.AsSpan(random.Next(2) * 4), Pick(ExtremeInts, random));
                return "the end's counts";
        }
    }

    private byte[] Start(byte[] contents, Random random, out string what)
    {
        StartParts start;
        try
        {
            // Parsing can fail when an earlier change in the same call damaged the chunk; the
            // contents then go back unchanged.
            start = StartParts.Parse(contents);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException or IOException)
        {
            what = "start (unparsed)";
            return contents;
        }
        switch (random.Next(6))
        {
            case 0:
                start.Level = Pick(ExtremeInts, random);
                what = "the start level";
                break;
            case 1:
                start.Seed = Pick(ExtremeInts, random);
                what = "the seed";
                break;
            case 2:
            {
                // A stored preference of any kind, a name the game reads or another.
                string key = random.Next(4) == 0 ? RandomText(random, random.Next(0, 40)) : preferenceNames[random.Next(preferenceNames.Count)];
                // The arms have no common type, so each value is boxed as its own type, and Write
                // later chooses the type tag from that. A long text of 70,000 characters needs a
                // three-byte length prefix.
                object value = random.Next(3) switch
                {
                    0 => Pick(ExtremeInts, random),
                    1 => Pick(ExtremeFloats, random),
                    _ => RandomText(random, random.Next(4) == 0 ? 70_000 : random.Next(0, 30)),
                };
                // Drops earlier entries under this key, so the new value is the only one stored
                // for it.
                start.Preferences.RemoveAll(p => p.Key == key);
                start.Preferences.Add((key, value));
                what = $"the preference {key}";
                break;
            }
            case 3:
                for (int i = random.Next(1, 200); i > 0; i--) start.Preferences.Add((RandomText(random, 8), random.Next()));
                what = "many preferences";
                break;
            case 4:
            {
                // The change is made after writing, since Write would put true lengths back. A set
                // high bit in a prefix byte means another byte follows: for a Build of "abc", 3
                // turned into 0x83 takes in the 'a' (97) and reads as 3 + 97 * 128 = 12,419.
                byte[] raw = start.Write();
                // A string's length prefix made huge, or the preference count.
                raw[random.Next(2) == 0 ? 0 : random.Next(raw.Length)] = (byte)random.Next(0x80, 0x100);
                what = "a string's length";
                return raw;
            }
            default:
                start.Demo = !start.Demo;
                what = "the demo choice";
                break;
        }
        return start.Write();
    }

    private static void Frames(byte[] c, Random random, out string what)
    {
        if (c.Length < 8)
        {
            what = "frames (short)";
            return;
        }
        int frames = BinaryPrimitives.ReadInt32LittleEndian(c);
        // The sum is done in long: a count of 1 << 30 times 4 would wrap to 0 in int and pass.
        // Zero frames are turned away too, because a frame is picked below.
        if (frames <= 0 || 4L + 4L * frames + 4 > c.Length)
        {
            what = "frames (unparsed)";
            return;
        }
        // The chunk holds the frame count, a float per frame, the reading count, a double per
        // reading, then the input. With 2 frames and 3 readings, readingsAt is 12 and inputAt is
        // 40.
        int readingsAt = 4 + 4 * frames;
        int readings = BinaryPrimitives.ReadInt32LittleEndian(c.AsSpan(readingsAt));
        if (readings < 0 || readingsAt + 4L + 8L * readings > c.Length)
        {
            what = "readings (unparsed)";
            return;
        }
        int inputAt = readingsAt + 4 + 8 * readings;
        switch (random.Next(8))
        {
            case 0:
                // Only the count changes; the data behind it stays, so the two can disagree.
                BinaryPrimitives.WriteInt32LittleEndian(c, Pick(ExtremeInts, random));
                what = "the frame count";
                return;
            case 1:
                BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(readingsAt), Pick(ExtremeInts, random));
                what = "the reading count";
                return;
            case 2:
                BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(4 + 4 * random.Next(frames)), Pick(ExtremeFloats, random));
                what = "a frame's length";
                return;
            case 3:
                if (readings > 0 && inputAt <= c.Length)
                    BinaryPrimitives.WriteDoubleLittleEndian(c.AsSpan(readingsAt + 4 + 8 * random.Next(readings)), Pick(ExtremeDoubles, random));
                what = "a clock reading";
                return;
            case 4:
            case 5:
            {
                List<int> inputs = InputStarts(c, inputAt, frames);
                if (inputs.Count == 0)
                {
                    what = "input (unparsed)";
                    return;
                }
                int at = inputs[random.Next(inputs.Count)];
                // InputStarts promises 16 bytes from at, which covers the fixed fields. The finger
                // count lies behind the keys and can fall past the end, which Mutate then counts
                // as a miss.
                switch (random.Next(5))
                {
                    case 0: c[at] = (byte)random.Next(256); what = "buttons"; return;
                    case 1: BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(at + 1 + 4 * random.Next(2)), Pick(ExtremeFloats, random)); what = "the pointer"; return;
                    case 2: BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at + 9 + 2 * random.Next(2)), (ushort)Pick([0, 1, 2, 16384, 16385, 65535, 7], random)); what = "a screen size"; return;
                    case 3: BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at + 13), (ushort)Pick([1, 2, 70, 71, 65535, 300], random)); what = "a key count"; return;
                    default: c[at + 15 + 2 * c[at + 13]] = (byte)Pick([1, 2, 32, 33, 255], random); what = "a finger count"; return;
                }
            }
            case 6:
                // With no bytes after the readings, Math.Max still allows offset 0; that index is
                // past the end, so the change becomes a miss.
                for (int i = random.Next(1, 6); i > 0; i--) c[inputAt + random.Next(Math.Max(1, c.Length - inputAt))] ^= (byte)(1 << random.Next(8));
                what = "input bits";
                return;
            default:
                // Flips one bit in one of the last twelve bytes; the checks above already require
                // at least twelve.
                c[c.Length - 1 - random.Next(Math.Min(c.Length, 12))] ^= 0x40;
                what = "the state or scene";
                return;
        }
    }

    /// <summary>Where each frame's input begins, read as the recorder writes it; stops where it makes no sense.</summary>
    private static List<int> InputStarts(byte[] c, int at, int frames)
    {
        var starts = new List<int>();
        // A frame's input takes at least 16 bytes: buttons (1), pointer (8), screen size (4), key
        // count (2) and finger count (1).
        for (int i = 0; i < frames && at + 16 <= c.Length; i++)
        {
            starts.Add(at);
            int keys = BinaryPrimitives.ReadUInt16LittleEndian(c.AsSpan(at + 13));
            // Keys take 2 bytes and fingers 12: with 2 keys and 1 finger the finger count is at
            // offset 19 and the next frame begins at offset 32.
            int fingersAt = at + 15 + 2 * keys;
            if (fingersAt >= c.Length) break;
            at = fingersAt + 1 + 12 * c[fingersAt];
        }
        return starts;
    }

    private static T Pick<T>(T[] values, Random random) => values[random.Next(values.Length)];

    private static byte[] RandomBytes(Random random, int count)
    {
        byte[] bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string RandomText(Random random, int length)
    {
        var text = new StringBuilder(length);
        // Characters run from 1 to 0x2FE, below the surrogates, so each one encodes to one or two
        // UTF-8 bytes and reads back the same.
        for (int i = 0; i < length; i++) text.Append((char)random.Next(1, 0x2FF));
        return text.ToString();
    }

    /// <summary>A start chunk's fields, as the recorder writes them.</summary>
    private sealed class StartParts
    {
        public string Build = "", Content = "";
        public int Seed, Level;
        public bool Demo;
        /// <summary>
        /// A value must be an int, a float or a string, the three types that Write can tag.
        /// </summary>
        public List<(string Key, object Value)> Preferences = new();

        public static StartParts Parse(byte[] contents)
        {
            using var r = new BinaryReader(new MemoryStream(contents), Encoding.UTF8);
            // The initialisers run in the order written, which is the order of the fields in the
            // chunk; moving one would misread the rest.
            var s = new StartParts { Build = r.ReadString(), Content = r.ReadString(), Seed = r.ReadInt32(), Level = r.ReadInt32(), Demo = r.ReadBoolean() };
            int count = r.ReadInt32();
            if (count < 0 || count > 10_000) throw new InvalidDataException();
            for (int i = 0; i < count; i++)
            {
                string key = r.ReadString();
                // The tag byte tells how to read the value; with an unknown tag its size is
                // unknown too, so parsing stops.
                s.Preferences.Add((key, r.ReadByte() switch { 0 => r.ReadInt32(), 1 => r.ReadSingle(), 2 => r.ReadString(), _ => throw new InvalidDataException() }));
            }
            return s;
        }

        public byte[] Write()
        {
            var stream = new MemoryStream();
            using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Build);
                w.Write(Content);
                w.Write(Seed);
                w.Write(Level);
                w.Write(Demo);
                // Taken from the list, so the count stays true after entries are added or removed.
                w.Write(Preferences.Count);
                foreach ((string key, object value) in Preferences)
                {
                    w.Write(key);
                    switch (value)
                    {
                        case int i: w.Write((byte)0); w.Write(i); break;
                        case float f: w.Write((byte)1); w.Write(f); break;
                        // Any other type fails this cast with an InvalidCastException, which
                        // Mutate does not catch.
                        default: w.Write((byte)2); w.Write((string)value); break;
                    }
                }
            }
            return stream.ToArray();
        }
    }
}
