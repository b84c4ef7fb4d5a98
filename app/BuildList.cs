using System.Reflection;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// The scenes the game starts from, in build order: the content folder's build list, read through an allow-list of
/// the project's own types, with the project settings put into the world. Without a content folder (the executable
/// copied somewhere bare) the code-built demo track stands in, so the window still shows something real.
/// </summary>
public static class BuildList
{
    public static IReadOnlyList<ISceneSource> Load(string? contentRoot, bool demo, World world)
    {
        if (demo || contentRoot == null || !File.Exists(Path.Combine(contentRoot, ContentLibrary.BuildFile))) return [DemoScene.Source];
        var library = new ContentLibrary(contentRoot, ContentRegistry.FromAssemblies(ProjectAssemblies()));
        library.Settings.ApplyTo(world);
        var scenes = new List<ISceneSource>();
        foreach (ContentScene scene in library.LoadBuildList()) scenes.Add(scene);
        return scenes;
    }

    /// <summary>
    /// The assemblies whose types content may name: the engine, the libraries and the game, known at build time.
    /// Nothing is loaded from disk by name, so a stray file beside the executable can never join the allow-list.
    /// </summary>
    public static Assembly[] ProjectAssemblies() =>
    [
        typeof(Component).Assembly,
        typeof(Game.Levels.LevelManagerV2).Assembly,
        typeof(Libs.Entities.OrbEntity).Assembly,
        typeof(Libs.Animation.FAnimator).Assembly,
        typeof(Libs.Conditions.GamePredicate).Assembly,
        typeof(Libs.Tasks.TaskFactory).Assembly,
        typeof(Libs.DataStructures.FOrderedDictionary<int, int>).Assembly,
        typeof(Libs.Input.HInput).Assembly,
        typeof(Libs.AI.ActorAI).Assembly,
        typeof(BuildList).Assembly,
    ];
}
