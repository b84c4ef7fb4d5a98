using GearRun.Engine;
using GearRun.Game.Track;

namespace GearRun.Game.Tests.Levels;

/// <summary>
/// A throwaway content folder holding the game's real piece templates, materials and settings, for level files a
/// test writes: what the test loads is what a designer's level would get.
/// </summary>
internal sealed class LevelFolder : IDisposable
{
    /// <summary>
    /// Shared by all folders: it holds the types of the game assembly that contains TrackWidth,
    /// which level files refer to by name.
    /// </summary>
    private static readonly ContentRegistry Registry = ContentRegistry.FromAssemblies(typeof(TrackWidth).Assembly);

    public LevelFolder()
    {
        // The new GUID gives each instance its own root, so tests running side by side do not
        // write into each other's files.
        Root = Path.Combine(Path.GetTempPath(), "gearrun-levels-" + Guid.NewGuid().ToString("N"));
        string game = GameContent();
        CopyFolder(Path.Combine(game, "templates", "track"), Path.Combine(Root, "templates", "track"));
        CopyFolder(Path.Combine(game, "templates", "scenery"), Path.Combine(Root, "templates", "scenery"));
        CopyFolder(Path.Combine(game, "materials"), Path.Combine(Root, "materials"));
        File.Copy(Path.Combine(game, ContentLibrary.SettingsFile), Path.Combine(Root, ContentLibrary.SettingsFile));
        Library = new ContentLibrary(Root, Registry);
    }

    /// <summary>The game's own project settings (content/settings.json), as the game reads them.</summary>
    public static ProjectSettings ShippedSettings() => new ContentLibrary(GameContent(), Registry).Settings;

    public string Root { get; }

    public ContentLibrary Library { get; }

    /// <summary>Writes scenes/{name}.scene.json and returns its content path.</summary>
    public string Level(string name, string text)
    {
        string path = $"scenes/{name}.scene.json";
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        // Writing a name again replaces the earlier text.
        File.WriteAllText(Path.Combine(Root, path), text);
        return path;
    }

    public HeadlessHost Load(string path)
    {
        var host = new HeadlessHost();
        // Settings go in before the scene, so that objects are created in a world that already has
        // the game's layers and other settings.
        Library.Settings.ApplyTo(host.World);
        host.Load(Library.Scene(path));
        return host;
    }

    public void Dispose()
    {
        try
        {
            // DirectoryNotFoundException is an IOException, so a second Dispose, or a root that is
            // already gone, passes quietly too.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    internal static string GameContent()
    {
        // Climbs from the test binaries towards the drive root and takes the first "content"
        // folder that holds the build file. A folder of that name without the file is passed over,
        // and a null parent ends the search.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildFile))) return candidate;
        }
        throw new DirectoryNotFoundException("the game's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Copies only the files directly inside the folder, not its subfolders, so a nested content
    /// folder needs a call of its own, as track and scenery have.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
