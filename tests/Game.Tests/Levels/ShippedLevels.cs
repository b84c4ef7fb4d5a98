using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Track;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Levels;

/// <summary>The game's real levels, as the build list names them, each loaded into a fresh headless world.</summary>
internal static class ShippedLevels
{
    // A library keeps the templates it has read and is not shared between threads; tests run in parallel, so each
    // thread reads the content once into its own.
    private static readonly ThreadLocal<ContentLibrary> Libraries = new(() => new ContentLibrary(LevelFolder.GameContent(),
        ContentRegistry.FromAssemblies(typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly)));

    private static ContentLibrary Library => Libraries.Value!;

    /// <summary>The level content/README.md's "Your first level" ends with: proved by the bots like the build's, kept out of the build.</summary>
    public const string GuideLevel = "FirstLevel";

    /// <summary>The level scenes of the build, in build order, without the boot scene.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (ContentScene scene in Library.LoadBuildList())
            if (scene.Name != LevelManagerV2.BootSceneName) yield return scene.Name;
    }

    /// <summary>Level <paramref name="number"/> of the content ("Level{number}").</summary>
    public static HeadlessHost Load(int number, int seed = 0, int settleFrames = 5, Preferences? preferences = null)
        => Load($"Level{number}", seed, settleFrames, preferences);

    /// <summary>Loads a level scene with the log on and runs it until everything has started and settled.</summary>
    public static HeadlessHost Load(string name, int seed = 0, int settleFrames = 5, Preferences? preferences = null)
    {
        var host = new HeadlessHost(seed: seed, preferences: preferences);
        Library.Settings.ApplyTo(host.World);
        host.Load(Library.Scene($"scenes/{name}.scene.json"));
        host.World.Log.Enabled = true;
        host.Step(settleFrames);
        return host;
    }

    /// <summary>
    /// The whole build, as the game plays it, opened at the boot scene: the stored level comes up, and restarting or
    /// going on loads scenes from the build.
    /// </summary>
    public static HeadlessHost LoadBuild(Preferences preferences, int seed = 0, int settleFrames = 5)
    {
        var host = new HeadlessHost(seed: seed, preferences: preferences);
        Library.Settings.ApplyTo(host.World);
        host.World.Scenes.SetBuildList(Library.LoadBuildList());
        host.LoadBuildIndex(0);
        host.World.Log.Enabled = true;
        host.Step(settleFrames);
        return host;
    }

    /// <summary>A component on the first object of that name anywhere in the active scene, shown or hidden.</summary>
    public static T Named<T>(HeadlessHost host, string name) where T : Component
    {
        Scene scene = host.Scene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Transform.FindDeep(name) is { } t && t.SceneObject.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException($"no {typeof(T).Name} on an object named {name} in {scene.Name}");
    }

    /// <summary>Taps a button where it was last drawn.</summary>
    public static void Click(HeadlessHost host, UiButton button) => host.Tap(PauseRig.At(button));
}
