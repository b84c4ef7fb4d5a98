namespace GearRun.Engine;

/// <summary>A scene file that the scene director loads like any other scene: built whole, then created and enabled.</summary>
public sealed class ContentScene : ISceneSource
{
    internal ContentScene(ContentLibrary library, string path)
    {
        Library = library;
        Path = path;
        Name = ContentLibrary.SceneNameOf(path);
    }

    public ContentLibrary Library { get; }

    /// <summary>The file, relative to the content folder.</summary>
    public string Path { get; }

    public string Name { get; }

    /// <summary>Makes every object and component and sets every setting; throws <see cref="ContentException"/> on any problem.</summary>
    public void Build(Scene scene) => new ContentReader(Library).BuildScene(scene, Path);

    public override string ToString() => Path;
}
