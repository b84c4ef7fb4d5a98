using System.Buffers.Binary;
using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Reads the values of one replay chunk, each checked against the bytes actually left before anything is made of
/// it: a count or length that the chunk cannot hold is refused, never allocated. Every failure is an
/// <see cref="InvalidDataException"/> saying what was wrong.
/// </summary>
internal ref struct ReplayReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data = data;
    private int _at;

    public readonly int Remaining => _data.Length - _at;

    private ReadOnlySpan<byte> Take(int count, string what)
    {
        if (count > Remaining) throw new InvalidDataException($"{what} runs past the end of its part");
        ReadOnlySpan<byte> bytes = _data.Slice(_at, count);
        _at += count;
        return bytes;
    }

    public byte Byte(string what) => Take(1, what)[0];

    public ushort UInt16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));

    public int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

    public ulong UInt64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

    public float Single(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));

    public double Double(string what) => BinaryPrimitives.ReadDoubleLittleEndian(Take(8, what));

    public bool Boolean(string what) => Byte(what) switch
    {
        0 => false,
        1 => true,
        byte b => throw new InvalidDataException($"{what} is {b}, neither yes nor no"),
    };

    /// <summary>A count of items of at least <paramref name="bytesEach"/> bytes: no more than <paramref name="most"/> and than the part holds.</summary>
    public int Count(string what, int bytesEach, int most)
    {
        int count = Int32(what);
        if (count < 0 || count > most) throw new InvalidDataException($"{what} is {count}, outside 0 to {most}");
        if ((long)count * bytesEach > Remaining) throw new InvalidDataException($"{what} is {count}, more than the part holds");
        return count;
    }

    /// <summary>A number within a range: finite, between the two bounds.</summary>
    public static float Within(float value, float low, float high, string what)
    {
        if (!float.IsFinite(value) || value < low || value > high) throw new InvalidDataException($"{what} is {value}, outside {low} to {high}");
        return value;
    }

    /// <summary>A string as <see cref="BinaryWriter"/> writes one (a 7-bit length, then UTF-8), of at most <paramref name="most"/> bytes.</summary>
    public string String(string what, int most)
    {
        int length = 0, shift = 0;
        while (true)
        {
            byte b = Byte(what);
            if (shift == 28 && b > 0x07) throw new InvalidDataException($"{what} has a length that is not a number");
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (length < 0 || length > most) throw new InvalidDataException($"{what} is {length} bytes long, more than {most}");
        try
        {
            return StrictUtf8.GetString(Take(length, what));
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"{what} is not text");
        }
    }
}
