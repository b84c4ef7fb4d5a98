using System.Reflection;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// The scenes the game starts from, in build order: the content folder's build list, read through an allow-list of
/// the project's own types. Without a content folder (the executable copied somewhere bare) the code-built demo
/// track stands in, so the window still shows something real.
/// </summary>
public static class BuildList
{
    public static IReadOnlyList<ISceneSource> Load(string? contentRoot, bool demo, World world)
    {
        if (demo || contentRoot == null || !File.Exists(Path.Combine(contentRoot, ContentLibrary.BuildFile))) return [DemoScene.Source];
        var library = new ContentLibrary(contentRoot, ContentRegistry.FromAssemblies(ProjectAssemblies()));
        world.Time.FixedStep = library.Settings.FixedStep;
        var scenes = new List<ISceneSource>();
        foreach (ContentScene scene in library.LoadBuildList()) scenes.Add(scene);
        return scenes;
    }

    /// <summary>Every GearRun assembly beside the executable that is built on the engine, this one included.</summary>
    private static Assembly[] ProjectAssemblies()
    {
        string engine = typeof(Component).Assembly.GetName().Name!;
        var found = new List<Assembly> { typeof(BuildList).Assembly };
        var files = new List<string>(Directory.EnumerateFiles(AppContext.BaseDirectory, "GearRun.*.dll"));
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            Assembly assembly = Assembly.LoadFrom(file);
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name != engine) continue;
                if (!found.Contains(assembly)) found.Add(assembly);
                break;
            }
        }
        return found.ToArray();
    }
}
