/*
 * Measures scene building, scene loading and template instancing on content generated for the run.
 * Setup writes JSON files into a temporary folder, opens a content library on it, and keeps the
 * big scene and the template for the benchmarks to reuse. The string builders at the bottom
 * produce that JSON, and the paths they write must match the object names they give. Cleanup
 * disposes the host and then deletes the folder.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;

namespace GearRun.Bench.Content;

/// <summary>Loading a 2,000-object scene file from disk, and instancing a 30-object template 1,000 times.</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private string _root = null!;
    private ContentLibrary _library = null!;
    private ContentScene _scene = null!;
    private HeadlessHost _host = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each run a folder of its own, so Cleanup can delete it whole without
        // touching another run's files.
        _root = Path.Combine(Path.GetTempPath(), "gearrun-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        // 200 rows with 9 children each make 200 + 1,800 = 2,000 objects.
        File.WriteAllText(Path.Combine(_root, "scenes", "Big.scene.json"), BigScene(200, 9));
        File.WriteAllText(Path.Combine(_root, "templates", "Block.template.json"), Template());
        File.WriteAllText(Path.Combine(_root, "scenes", "Empty.scene.json"), """{ "objects": [] }""");
        _library = new ContentLibrary(_root, ContentRegistry.FromAssemblies(typeof(TrackPiece).Assembly));
        _scene = _library.Scene("scenes/Big.scene.json");
        _host = new HeadlessHost();
        _template = _library.LoadTemplate("templates/Block.template.json");
    }

    [Benchmark(Description = "build a 2,000-object scene file (read, parse, objects, settings)")]
    public Scene BuildBigScene()
    {
        // Builds into a scene made by hand rather than through the scene director, so this figure
        // leaves out what LoadBigScene adds. Returning the scene keeps the result in use.
        var scene = new Scene(_host.World, "Big", -1) { IsBuilding = true };
        _scene.Build(scene);
        return scene;
    }

    [Benchmark(Description = "load a 2,000-object scene file through the scene director (with creation calls, unloading the last)")]
    public void LoadBigScene()
    {
        _host.World.MakeCurrent();
        _host.World.Scenes.LoadNow(_scene);
    }

    /// <summary>
    /// One invocation makes 30,000 objects, so an empty scene is loaded before each iteration to
    /// keep earlier instances from piling up and slowing later ones.
    /// </summary>
    [IterationSetup(Target = nameof(InstanceTemplate))]
    public void EmptyScene()
    {
        _host.World.MakeCurrent();
        _host.World.Scenes.LoadNow(_library.Scene("scenes/Empty.scene.json"));
    }

    [Benchmark(Description = "instance a 30-object template 1,000 times")]
    public void InstanceTemplate()
    {
        for (int i = 0; i < 1000; i++) Templates.Instance(_template, new Vector3(0, 0, i), Quaternion.Identity);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private static string BigScene(int roots, int childrenEach)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int r = 0; r < roots; r++)
        {
            if (r > 0) sb.Append(",\n");
            // The modulo closes the ring of Next references: Row199 points back to Row0, so no
            // path leads to a missing row. The children below do the same within their row, P8
            // pointing to P0.
            sb.Append($"{{ \"name\": \"Row{r}\", \"transform\": {{ \"position\": [0, 0, {r * 10}] }}, \"components\": [ {Piece(r, $"Row{(r + 1) % roots}", null)} ], \"children\": [");
            for (int c = 0; c < childrenEach; c++)
            {
                if (c > 0) sb.Append(',');
                sb.Append($"\n  {{ \"name\": \"P{c}\", \"layer\": {c % 8}, \"transform\": {{ \"position\": [{c}, 0, 0], \"rotation\": [0, {c * 10}, 0] }}, \"components\": [ {Piece(c, $"Row{r}/P{(c + 1) % childrenEach}", $"Row{r}")} ] }}");
            }
            sb.Append("] }");
        }
        return sb.Append("\n] }").ToString();
    }

    /// <summary>
    /// The setting names are TrackPiece's field names, so renaming a field there means changing it
    /// here too. For i = 5 this gives Speed 2.5 and Lane 2; a null leader leaves the Leader setting
    /// out.
    /// </summary>
    private static string Piece(int i, string next, string? leader) =>
        $"{{ \"type\": \"TrackPiece\", \"settings\": {{ \"Speed\": {i * 0.5}, \"Lane\": {i % 3}, \"Offset\": [{i}, 1, 2], \"Turn\": [0, {i}, 0], \"Tint\": \"#FF8800\", " +
        $"\"Heights\": [0, 0.5, 1], \"Next\": {{ \"path\": \"{next}\" }}" +
        (leader == null ? "" : $", \"Leader\": {{ \"path\": \"{leader}\" }}") + " } }";

    /// <summary>A root, five branches and twenty-four leaves: thirty objects whose pieces point at their root.</summary>
    private static string Template()
    {
        var sb = new StringBuilder($"{{ \"root\": {{ \"name\": \"Block\", \"components\": [ {Piece(0, "Block", null)} ], \"children\": [");
        for (int b = 0; b < 5; b++)
        {
            if (b > 0) sb.Append(',');
            sb.Append($"{{ \"name\": \"B{b}\", \"components\": [ {Piece(b, "Block", "Block")} ], \"children\": [");
            // The last branch has one leaf fewer: 4 x 5 + 4 = 24 leaves, which with five branches
            // and the root makes thirty.
            int leaves = b == 4 ? 4 : 5;
            for (int l = 0; l < leaves; l++)
            {
                if (l > 0) sb.Append(',');
                sb.Append($"{{ \"name\": \"L{l}\", \"components\": [ {Piece(l, $"Block/B{b}", "Block")} ] }}");
            }
            sb.Append("] }");
        }
        return sb.Append("] } }").ToString();
    }
}
