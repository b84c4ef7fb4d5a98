using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;

namespace GearRun.Engine;

/// <summary>
/// The replay file: "GRREPLAY", the format number, then chunks, each written whole and flushed as the run goes, so
/// a run that is killed leaves every chunk but the one being written. A chunk is its kind (a byte), the length of
/// its contents, the length of their compressed bytes, those bytes, and a SHA-256 of all four: a chunk changed by
/// a byte, or torn by a kill, is told apart from one that is whole. The first chunk is the start (build, content,
/// seed, level, preferences), then the frames (a second or so of play each, with the world's digest after the last
/// of them), and last the end, which only a run that closed its recording writes.
/// </summary>
/// <remarks>
/// The checksum is not keyed. A key built into the game is one anybody can read out of it, so it would stop nobody
/// who means harm; what makes a stranger's file safe is that every count, length and value in it is checked before
/// it is believed, and a replay runs on its own preferences in memory. The checksum is for damage.
/// </remarks>
public static class ReplayFormat
{
    public const int Version = 2;

    public const byte StartChunk = 1;
    public const byte FramesChunk = 2;
    public const byte EndChunk = 3;

    /// <summary>The most frames a replay holds: nine hours at 60 frames a second. A recording stops there.</summary>
    public const int MaxFrames = 1 << 21;

    /// <summary>The most clock readings a replay holds, on average 16 a frame (the game takes two or three).</summary>
    public const int MaxReadings = MaxFrames * 16;

    /// <summary>A chunk's contents, unpacked, at most; the recorder writes a chunk well before that.</summary>
    public const int MaxChunkBytes = 8 << 20;

    /// <summary>What a frames chunk holds at most before the recorder writes it (a minute at 60 frames a second).</summary>
    public const int ChunkFrames = 3600;

    /// <summary>How far deflate can pack bytes at best (about 1032 to 1), with room for the stream's own bytes.</summary>
    private const int MostPacking = 1040;

    public const int HeaderLength = 8 + 4;
    private const int ChunkHeaderLength = 1 + 4 + 4;
    private const int HashLength = 32;

    public static ReadOnlySpan<byte> Magic => "GRREPLAY"u8;

    public static void WriteHeader(Stream file)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], Version);
        file.Write(header);
    }

    /// <summary>Packs and writes one chunk; <paramref name="scratch"/> is reused for the packed bytes.</summary>
    public static void WriteChunk(Stream file, byte kind, ReadOnlySpan<byte> contents, MemoryStream scratch)
    {
        if (contents.Length > MaxChunkBytes) throw new ArgumentException($"a replay chunk holds at most {MaxChunkBytes} bytes");
        scratch.SetLength(ChunkHeaderLength);
        scratch.Position = ChunkHeaderLength;
        using (var deflate = new DeflateStream(scratch, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(contents);
        byte[] buffer = scratch.GetBuffer();
        int packed = (int)scratch.Length - ChunkHeaderLength;
        buffer[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(1), contents.Length);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(5), packed);
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(buffer.AsSpan(0, ChunkHeaderLength + packed), hash);
        file.Write(buffer, 0, ChunkHeaderLength + packed);
        file.Write(hash);
    }

    /// <summary>How reading the next chunk went.</summary>
    public enum Read
    {
        Chunk,
        /// <summary>The file ends where a chunk would begin.</summary>
        End,
        /// <summary>The file ends inside a chunk: the run was stopped while writing it.</summary>
        Torn,
    }

    /// <summary>
    /// Reads the next chunk's contents into <paramref name="contents"/> (grown as needed, never past what the chunk's
    /// header and its packed bytes can honestly hold). A whole chunk that is wrong throws
    /// <see cref="InvalidDataException"/> saying how.
    /// </summary>
    public static Read ReadChunk(Stream file, ref byte[] packed, ref byte[] contents, out byte kind, out int length)
    {
        kind = 0;
        length = 0;
        Span<byte> header = stackalloc byte[ChunkHeaderLength];
        int got = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (got == 0) return Read.End;
        if (got < header.Length) return Read.Torn;
        kind = header[0];
        length = BinaryPrimitives.ReadInt32LittleEndian(header[1..]);
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(header[5..]);
        if (kind is not (StartChunk or FramesChunk or EndChunk)) throw new InvalidDataException($"a part of kind {kind} does not exist");
        if (length < 0 || length > MaxChunkBytes) throw new InvalidDataException($"a part says it holds {length} bytes, outside 0 to {MaxChunkBytes}");
        if (packedLength < 0 || packedLength > MaxChunkBytes) throw new InvalidDataException($"a part says it packs into {packedLength} bytes, outside 0 to {MaxChunkBytes}");
        if ((long)packedLength * MostPacking + 64 < length) throw new InvalidDataException($"a part says {packedLength} bytes unpack to {length}, more than packing can give");
        // Bytes the file does not have are never made room for: the end of a seekable file is known.
        if (file.CanSeek && file.Length - file.Position < (long)packedLength + HashLength) return Read.Torn;

        if (packed.Length < ChunkHeaderLength + packedLength) packed = new byte[Math.Max(ChunkHeaderLength + packedLength, packed.Length * 2)];
        header.CopyTo(packed);
        Span<byte> body = packed.AsSpan(ChunkHeaderLength, packedLength);
        if (file.ReadAtLeast(body, packedLength, throwOnEndOfStream: false) < packedLength) return Read.Torn;
        Span<byte> stored = stackalloc byte[HashLength];
        if (file.ReadAtLeast(stored, HashLength, throwOnEndOfStream: false) < HashLength) return Read.Torn;
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(packed.AsSpan(0, ChunkHeaderLength + packedLength), hash);
        if (!hash.SequenceEqual(stored)) throw new InvalidDataException(ChecksumMismatch);

        if (contents.Length < length) contents = new byte[Math.Max(length, Math.Min(MaxChunkBytes, contents.Length * 2))];
        using var inflate = new DeflateStream(new MemoryStream(packed, ChunkHeaderLength, packedLength, writable: false), CompressionMode.Decompress);
        int unpacked = inflate.ReadAtLeast(contents.AsSpan(0, length), length, throwOnEndOfStream: false);
        Span<byte> more = stackalloc byte[1];
        if (unpacked != length || inflate.Read(more) != 0)
            throw new InvalidDataException($"a part unpacks to other than the {length} bytes it says");
        return Read.Chunk;
    }

    /// <summary>What a chunk whose bytes do not match their checksum is refused with.</summary>
    public const string ChecksumMismatch = "its contents do not match their checksum";

    /// <summary>
    /// The chunks of a replay file as they are, for tools that take one apart (the fuzz campaign): the kind and
    /// the unpacked contents of each whole chunk. Throws <see cref="InvalidDataException"/> as loading would.
    /// </summary>
    public static List<(byte Kind, byte[] Contents)> Chunks(byte[] file)
    {
        var chunks = new List<(byte, byte[])>();
        using var stream = new MemoryStream(file, writable: false);
        stream.Position = HeaderLength;
        byte[] packed = [], contents = [];
        while (ReadChunk(stream, ref packed, ref contents, out byte kind, out int length) == Read.Chunk)
            chunks.Add((kind, contents.AsSpan(0, length).ToArray()));
        return chunks;
    }

    /// <summary>A replay file of these chunks, each packed and checksummed afresh.</summary>
    public static byte[] Assemble(IEnumerable<(byte Kind, byte[] Contents)> chunks)
    {
        var file = new MemoryStream();
        WriteHeader(file);
        var scratch = new MemoryStream();
        foreach ((byte kind, byte[] contents) in chunks) WriteChunk(file, kind, contents, scratch);
        return file.ToArray();
    }
}
