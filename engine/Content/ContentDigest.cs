using System.Security.Cryptography;
using System.Text;

namespace GearRun.Engine;

/// <summary>
/// A short fingerprint of a content folder's files, names and bytes: a recorded run only replays on the content it
/// was played on, and this is how a replay tells.
/// </summary>
public static class ContentDigest
{
    public static string Of(string root)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        string full = Path.GetFullPath(root);
        foreach (string file in ContentFile.List(full))
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            // A file the game would refuse counts by its problem, so reading it stays as cheap as refusing it.
            ReadOnlyMemory<byte> bytes = ContentFile.Read(full, file, out string? problem) ?? Encoding.UTF8.GetBytes(problem!);
            hash.AppendData(BitConverter.GetBytes(bytes.Length));
            hash.AppendData(bytes.Span);
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
    }
}
