namespace GearRun.Tests.Shared.Content;

/// <summary>A copy of the game's shipped content in a temporary folder, to break on purpose; removed afterwards.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy(string shipped)
    {
        Root = Path.Combine(Path.GetTempPath(), "gearrun-content-" + Guid.NewGuid().ToString("N"));
        foreach (string dir in Directory.GetDirectories(shipped, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(shipped, dir)));
        Directory.CreateDirectory(Root);
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(shipped, file)));
    }

    public string Root { get; }

    /// <summary>Every JSON file, as content paths ("scenes/Level1.scene.json"), in a fixed order.</summary>
    public string[] JsonFiles() => Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    public string Read(string path) => File.ReadAllText(Path.Combine(Root, path));

    public void Write(string path, string text) => File.WriteAllText(Path.Combine(Root, path), text);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
