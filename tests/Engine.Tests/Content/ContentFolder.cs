namespace GearRun.Engine.Tests.Content;

/// <summary>A content folder in a temporary directory, filled by a test and removed afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public static readonly ContentRegistry Registry = ContentRegistry.FromAssemblies(typeof(Gadget).Assembly);

    private ContentLibrary? _library;

    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "gearrun-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>One library per folder, like one per run of the game.</summary>
    public ContentLibrary Library => _library ??= new ContentLibrary(Root, Registry);

    public ContentFolder Write(string path, string text)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes a scene file holding the given objects (JSON text of the list's entries).</summary>
    public ContentFolder Scene(string name, string objects) => Write($"scenes/{name}.scene.json", $$"""{ "objects": [ {{objects}} ] }""");

    public ContentScene SceneSource(string name) => Library.Scene($"scenes/{name}.scene.json");

    /// <summary>Loads a scene into a fresh headless host, as the game would.</summary>
    public HeadlessHost Load(string name)
    {
        var host = new HeadlessHost();
        host.Load(SceneSource(name));
        return host;
    }

    public ContentException LoadFails(string name)
    {
        using var host = new HeadlessHost();
        return Assert.Throws<ContentException>(() => host.Load(SceneSource(name)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
