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
        var files = Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(full, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal);
        foreach (string file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(file + "\n"));
            byte[] bytes = File.ReadAllBytes(Path.Combine(full, file));
            hash.AppendData(BitConverter.GetBytes(bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
    }
}
