using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;
using GearRun.Tests.Bot;

namespace GearRun.Game.Tests.Bot;

/// <summary>The game's real levels, as the build list names them, each loaded into a fresh headless world.</summary>
internal static class BotLevels
{
    private static readonly ContentLibrary Library = new(LevelFolder.GameContent(),
        ContentRegistry.FromAssemblies(typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly));

    /// <summary>The level scenes of the build, in build order, without the boot scene.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (ContentScene scene in Library.LoadBuildList())
            if (scene.Name != LevelManagerV2.BootSceneName) yield return scene.Name;
    }

    public static HeadlessHost Load(string name, int seed)
    {
        var host = new HeadlessHost(seed: seed);
        Library.Settings.ApplyTo(host.World);
        host.Load(Library.Scene($"scenes/{name}.scene.json"));
        host.World.Log.Enabled = true;
        host.Step(5); // everything has started and settled on the ground
        return host;
    }
}
