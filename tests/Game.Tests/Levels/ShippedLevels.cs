using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Levels;

/// <summary>The game's real levels, as the build list names them, each loaded into a fresh headless world.</summary>
internal static class ShippedLevels
{
    private static readonly ContentLibrary Library = new(LevelFolder.GameContent(),
        ContentRegistry.FromAssemblies(typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly));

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
}
