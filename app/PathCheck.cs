namespace GearRun.App;

/// <summary>
/// Checks the files a run will write, before its first frame: a mistake in a path is one clear line at start-up,
/// not an exception after the last frame. Each check says which option, which path, what is wrong and what to do.
/// </summary>
public static class PathCheck
{
    /// <summary>The first problem with the paths the command line names, or null when every one can be written.</summary>
    public static string? Options(HostOptions options)
    {
        return WritableFile("--prefs", options.PrefsPath ?? HostOptions.DefaultPrefsPath, createFolder: true)
               ?? (options.ScreenshotPath is string shot ? Screenshot(shot) : null)
               ?? (options.AnalyticsPath is string outbox ? WritableFile("--analytics", outbox, createFolder: false) ?? NotAnOutbox(outbox) : null)
               ?? (options.RecordPath is string record ? WritableFile("--record", record, createFolder: true) : null)
               ?? (options.FrameLogPath is string frameLog ? WritableFile("--frame-log", frameLog, createFolder: false) : null);
    }

    /// <summary>
    /// Null when files can be written into the folder <paramref name="path"/>, which is made when missing (the option
    /// names a folder for its output, not a file whose folder could be a typo); otherwise the problem.
    /// </summary>
    public static string? Folder(string option, string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (File.Exists(full)) return $"{option} \"{path}\" is a file; give a folder";
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, ".gearrun-write-test");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} \"{path}\" cannot be written to ({e.Message})";
        }
    }

    public static string? Screenshot(string path)
    {
        string? problem = WritableFile("--screenshot", path, createFolder: false);
        if (problem == null && !string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            problem = $"--screenshot writes a PNG: \"{path}\" needs to end in .png";
        return problem;
    }

    /// <summary>
    /// Null when a file can be written at <paramref name="path"/>; otherwise the problem. A missing folder is made
    /// only where <paramref name="createFolder"/> says the option owns its folder (the preferences' default lives
    /// in one the game makes); anywhere else a missing folder is the user's typo, and making it would hide that.
    /// </summary>
    public static string? WritableFile(string option, string path, bool createFolder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} \"{path}\" is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full))
            return $"{option} \"{path}\" is a folder; give the name of a file in it";
        string folder = Path.GetDirectoryName(full) ?? full;

        for (string? up = full; up != null; up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (LeadsNowhere(up)) return $"{option} \"{path}\" cannot be opened: \"{up}\" is a link that leads nowhere (round in a loop, or to something missing)";
            if (up != full && File.Exists(up)) return $"{option} \"{path}\" cannot be written: \"{up}\" is a file, not a folder";
        }

        if (!Directory.Exists(folder))
        {
            if (!createFolder) return $"{option} \"{path}\" cannot be written: the folder \"{folder}\" does not exist; create it first";
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{option} \"{path}\" cannot be written: the folder \"{folder}\" could not be made ({e.Message}); choose a folder you can write to";
            }
        }

        try
        {
            // A file made and dropped at once proves the folder takes new files (both writers replace or make theirs).
            string probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option} \"{path}\" cannot be written ({e.Message}); choose a folder you can write to";
        }
        return null;
    }

    /// <summary>
    /// An analytics path must name an outbox or a file yet to be made: anything else there (a typo onto a text file,
    /// another program's database) is refused and left as it is, where the outbox would set it aside as damaged.
    /// </summary>
    private static string? NotAnOutbox(string path)
        => Outbox.OutboxDatabase.NotAnOutbox(Path.GetFullPath(path)) is string problem
            ? $"--analytics \"{path}\" {problem}; give an outbox or the name of a new file"
            : null;

    /// <summary>A link whose end cannot be reached: every open of it would fail.</summary>
    private static bool LeadsNowhere(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return false;
            return info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true } && !Directory.Exists(path);
        }
        catch (IOException)
        {
            return true; // too many levels of links
        }
    }
}
