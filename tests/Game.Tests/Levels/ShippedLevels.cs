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

    /// <summary>The level scenes of the build, in build order, without the boot scene.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (ContentScene scene in Library.LoadBuildList())
            if (scene.Name != LevelManagerV2.BootSceneName) yield return scene.Name;
    }

    /// <summary>Level <paramref name="number"/> of the content ("Level{number}").</summary>
    public static HeadlessHost Load(int number, int seed = 0, int settleFrames = 5) => Load($"Level{number}", seed, settleFrames);

    /// <summary>Loads a level scene with the log on and runs it until everything has started and settled.</summary>
    public static HeadlessHost Load(string name, int seed = 0, int settleFrames = 5)
    {
        var host = new HeadlessHost(seed: seed);
        Library.Settings.ApplyTo(host.World);
        host.Load(Library.Scene($"scenes/{name}.scene.json"));
        host.World.Log.Enabled = true;
        host.Step(settleFrames);
        return host;
    }
}
