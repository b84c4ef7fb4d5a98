using System.Diagnostics;
using System.Numerics;
using GearRun.App;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Libs.Entities;

namespace GearRun.Bench.Host;

/// <summary>
/// Level 1 in the window with the runner dressed: the first <paramref name="wear"/> pieces of the level's gear are put
/// on it (they fly onto its bones as in play), the rest keep spinning on the track; then frames are timed, uncapped.
/// </summary>
internal static class GearLevelLoop
{
    public static double Run(int frames, int warmup, int wear, out int worn, out int lying, out int meshes, out int batches)
    {
        var frame = new WindowFrame(ContentFolder.Find());
        using var world = new World(new UnpacedClock(new SystemClock()), frame.Input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(ContentFolder.Find(), demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 1) ?? 0);
        for (int i = 0; i < 5; i++) frame.Frame(world);

        PlayerBoneControl bones = world.FindFirst<PlayerBoneControl>()!;
        var gear = new List<Pickable>();
        world.FindAll(gear);
        Vector3 chest = bones.Transform.Position + new Vector3(0, 1.2f, 0);
        for (int i = 0; i < gear.Count && i < wear; i++) gear[i].Transform.Position = chest;
        for (int i = 0; i < warmup; i++) frame.Frame(world);
        worn = bones.CollectedAmountOfItem;
        lying = 0;
        foreach (Pickable p in gear)
            if (!p.Collected) lying++;

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame.Frame(world);
        double seconds = watch.Elapsed.TotalSeconds;
        meshes = frame.Scene.MeshesDrawn;
        batches = frame.Scene.Batches;
        frame.Dispose();
        return seconds;
    }
}
