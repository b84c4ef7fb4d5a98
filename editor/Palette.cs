namespace GearRun.Editor;

/// <summary>
/// Every template a level places, grouped by kind in the order a level maker reaches for them. A kind is a folder of
/// <c>content/templates</c>; the templates that are only parts of others (a brick of a wall, a piece of the enemy's
/// armour, the gear piece every gear template starts from) and the level's own set pieces (camera, sun, player, HUD)
/// are left out, as a level never places them by hand.
/// </summary>
public static class Palette
{
    /// <summary>Folder under <c>templates/</c> and the name its kind is shown with, in palette order.</summary>
    public static readonly (string Folder, string Kind)[] Kinds =
    [
        ("gear/rows", "Gear rows"),
        ("gear", "Gear pieces"),
        ("obstacles", "Obstacles"),
        ("movement", "Movement"),
        ("items", "Items"),
        ("track", "Track"),
        ("fight", "Fight"),
        ("scenery", "Scenery"),
    ];

    /// <summary>Parts of other templates, never placed on their own.</summary>
    private static readonly HashSet<string> Parts = new(StringComparer.Ordinal)
    {
        "templates/gear/GearPiece.template.json",
        "templates/obstacles/Brick.template.json",
        "templates/fight/EnemyPart.template.json",
        "templates/fight/Enemy.template.json",
        "templates/movement/FootEffects.template.json",
    };

    public static IReadOnlyList<PaletteEntry> Read(string contentRoot)
    {
        var entries = new List<PaletteEntry>();
        foreach (var (folder, kind) in Kinds)
        {
            string full = System.IO.Path.Combine(contentRoot, "templates", folder);
            if (!Directory.Exists(full)) continue;
            var files = new List<string>(Directory.GetFiles(full, "*.template.json", SearchOption.TopDirectoryOnly));
            files.Sort(StringComparer.Ordinal);
            foreach (string file in files)
            {
                string path = $"templates/{folder}/{System.IO.Path.GetFileName(file)}";
                if (Parts.Contains(path)) continue;
                entries.Add(new PaletteEntry(path, NameOf(path), kind));
            }
        }
        return entries;
    }

    /// <summary>"templates/obstacles/Hammer.template.json" is "Hammer".</summary>
    public static string NameOf(string templatePath)
    {
        string file = templatePath[(templatePath.LastIndexOf('/') + 1)..];
        return file.EndsWith(".template.json", StringComparison.Ordinal) ? file[..^".template.json".Length] : file;
    }
}
