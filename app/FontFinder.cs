namespace GearRun.App;

/// <summary>
/// Finds a TrueType font for the game's text: the GEARRUN_FONT setting when it names a file, else a plain sans face
/// from the usual font folders, else any .ttf there. Null means the window's built-in font will do.
/// </summary>
public static class FontFinder
{
    public const string SettingName = "GEARRUN_FONT";

    /// <summary>Faces we like best, bold first: the game's labels are short and big.</summary>
    private static readonly string[] Preferred =
    [
        "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf",
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "arial.ttf", "Arial.ttf",
    ];

    public static string? Find() => Find(Environment.GetEnvironmentVariable(SettingName), DefaultFolders());

    public static string? Find(string? setting, IReadOnlyList<string> folders)
    {
        if (!string.IsNullOrWhiteSpace(setting) && File.Exists(setting)) return setting;

        var found = new List<string>();
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                found.AddRange(Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions
                {
                    RecurseSubdirectories = true,
                    MatchCasing = MatchCasing.CaseInsensitive,
                    IgnoreInaccessible = true,
                }));
            }
            catch (IOException)
            {
                // A folder that goes away while we look is just not a source of fonts.
            }
        }
        foreach (string name in Preferred)
        {
            foreach (string path in found)
                if (string.Equals(Path.GetFileName(path), name, StringComparison.OrdinalIgnoreCase)) return path;
        }
        found.Sort(StringComparer.Ordinal);
        return found.Count > 0 ? found[0] : null;
    }

    public static IReadOnlyList<string> DefaultFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        var folders = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts", Path.Combine(home, "Library/Fonts"),
        };
        if (windows.Length > 0) folders.Insert(0, windows);
        return folders;
    }
}
