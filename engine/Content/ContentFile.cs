namespace GearRun.Engine;

/// <summary>
/// How a content file's bytes are read, by the game and by the content check alike. A file is looked for at its
/// real place, links followed, and must be inside the content folder there too: a link in the folder that points
/// elsewhere is refused like a path that climbs out. A file over <see cref="MaxBytes"/> is refused before it is
/// read (the biggest level is a few tens of kilobytes), and a UTF-8 byte-order mark, which some editors write, is
/// read past.
/// </summary>
public static class ContentFile
{
    /// <summary>The most a content file may hold.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private const int MaxLinks = 40;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The bytes of <paramref name="contentPath"/> (a normalised content path) under <paramref name="root"/>, without
    /// a byte-order mark; or null with the problem, in words for the person who wrote the file.
    /// </summary>
    public static ReadOnlyMemory<byte>? Read(string root, string contentPath, out string? problem)
        => Read(root, contentPath, null, out problem);

    /// <param name="folders">
    /// Where folders really lead, found on the way and kept for the next file (<see cref="RealPath(string, RealFolders?)"/>):
    /// a load reads a few hundred files from a few folders. Null to look every part of the path up afresh.
    /// </param>
    internal static ReadOnlyMemory<byte>? Read(string root, string contentPath, RealFolders? folders, out string? problem)
    {
        problem = null;
        string full = Path.Combine(root, contentPath);
        try
        {
            string? real = RealPath(full, folders);
            string? realRoot = folders != null ? RealFolder(Path.GetFullPath(root), folders).Real : RealPath(root);
            if (real == null || realRoot == null || !File.Exists(real))
            {
                problem = "file not found";
                return null;
            }
            if (!IsInside(real, realRoot))
            {
                problem = $"'{contentPath}' is a link to '{real}', outside the content folder";
                return null;
            }
            using var stream = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (stream.CanSeek && stream.Length > MaxBytes)
            {
                problem = TooBig(stream.Length);
                return null;
            }
            // A file that does not say its length (a device, a pipe) is read only up to the limit.
            byte[] bytes = new byte[stream.CanSeek ? stream.Length : MaxBytes + 1];
            int count = 0, read;
            while (count < bytes.Length && (read = stream.Read(bytes, count, bytes.Length - count)) > 0) count += read;
            if (count > MaxBytes)
            {
                problem = TooBig(count);
                return null;
            }
            return WithoutByteOrderMark(bytes.AsMemory(0, count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"file could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, or all of them when there is none.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes)
        => bytes.Span.StartsWith(ByteOrderMark) ? bytes[ByteOrderMark.Length..] : bytes;

    /// <summary>
    /// The content files under a folder as content paths, in a stable order. Linked folders are not walked (a link
    /// back up would walk for ever); linked files are listed and judged when read.
    /// </summary>
    public static IEnumerable<string> List(string root)
    {
        string full = Path.GetFullPath(root);
        var options = new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = 0 };
        var found = new List<string>();
        var folders = new Stack<string>();
        folders.Push(full);
        while (folders.Count > 0)
        {
            string folder = folders.Pop();
            foreach (string file in Directory.EnumerateFiles(folder, "*.json", options))
                found.Add(Path.GetRelativePath(full, file).Replace(Path.DirectorySeparatorChar, '/'));
            foreach (string sub in Directory.EnumerateDirectories(folder, "*", options))
                if (new DirectoryInfo(sub).LinkTarget == null) folders.Push(sub);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>
    /// Where a path really leads: every link on the way replaced by what it points to. Null when the path does not
    /// lead anywhere (a part is missing, or links point round in a loop).
    /// </summary>
    public static string? RealPath(string path) => RealPath(path, null);

    /// <summary>
    /// Where the folders of one load really lead, by their full path, with the links followed to get there: each
    /// file's folder is then looked up once, not part by part for every file in it. Kept for one load only, so a
    /// link changed between loads is seen.
    /// </summary>
    internal sealed class RealFolders : Dictionary<string, (string? Real, int Links)>
    {
        public RealFolders() : base(StringComparer.Ordinal)
        {
        }
    }

    /// <summary>
    /// <see cref="RealPath(string)"/>, the folder the path is in taken from <paramref name="folders"/> when it was
    /// looked up before (and kept there when not): the same answer, links counted the same way.
    /// </summary>
    internal static string? RealPath(string path, RealFolders? folders)
    {
        string full = Path.GetFullPath(path);
        if (folders != null) return RealFolder(full, folders, remember: false).Real;
        string root = Path.GetPathRoot(full)!;
        return Resolve(root, full[root.Length..], 0).Real;
    }

    /// <summary>Where a full path really leads, its folder looked up in (or added to) <paramref name="folders"/>.</summary>
    private static (string? Real, int Links) RealFolder(string full, RealFolders folders, bool remember = true)
    {
        if (remember && folders.TryGetValue(full, out (string? Real, int Links) known)) return known;
        string root = Path.GetPathRoot(full)!;
        string? parent = Path.GetDirectoryName(full);
        (string? Real, int Links) found;
        if (parent == null || parent.Length <= root.Length) found = Resolve(root, full[root.Length..], 0);
        else
        {
            (string? realParent, int links) = RealFolder(parent, folders);
            found = realParent == null ? (null, links) : Resolve(realParent, full[parent.Length..], links);
        }
        if (remember) folders[full] = found;
        return found;
    }

    /// <summary>The path's parts walked from a real folder, every link on the way replaced by what it points to.</summary>
    private static (string? Real, int Links) Resolve(string current, string parts, int links)
    {
        var rest = new Stack<string>();
        PushParts(rest, parts);
        while (rest.Count > 0)
        {
            string part = rest.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            var info = new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (++links > MaxLinks) return (null, links);
                if (Path.IsPathRooted(target))
                {
                    current = Path.GetPathRoot(target)!;
                    PushParts(rest, target[current.Length..]);
                }
                else PushParts(rest, target);
                continue;
            }
            if (!info.Exists && !Directory.Exists(next)) return (null, links);
            current = next;
        }
        return (current, links);
    }

    private static void PushParts(Stack<string> rest, string path)
    {
        string[] parts = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--) rest.Push(parts[i]);
    }

    private static bool IsInside(string path, string folder)
    {
        string withEnd = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(withEnd, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static string TooBig(long bytes)
        => $"file is {bytes / (1024.0 * 1024.0):0.#} MB; a content file may hold at most {MaxBytes / (1024 * 1024)} MB";
}
