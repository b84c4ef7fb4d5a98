using System.Text;
using System.Text.Json;

namespace GearRun.Engine;

/// <summary>
/// Writes scenes and data assets back to content JSON, for tools and round trips. Template instances are written out
/// in full (the copy no longer knows its template); references to loaded templates and assets keep their paths.
/// </summary>
public static class ContentSaver
{
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    /// <summary>The scene as the text of a scene file; throws <see cref="ContentException"/> for anything that cannot be written.</summary>
    public static string SaveScene(Scene scene, ContentLibrary library)
        => Write(w => new ContentWriter(library, scene.Name + ContentLibrary.SceneSuffix).WriteScene(w, scene));

    public static string SaveAsset(DataAsset asset, ContentLibrary library)
        => Write(w => new ContentWriter(library, library.PathOf(asset) ?? asset.Name + ContentLibrary.AssetSuffix).WriteAsset(w, asset));

    private static string Write(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options)) write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
