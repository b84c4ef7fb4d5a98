using GearRun.Engine;

namespace GearRun.App.Tests;

/// <summary>
/// What a frame may have made, begun, ended or moved in the hierarchy: two readings that differ tell a frame that may
/// allocate for what it made from one that only ran what was there. Particles come and go every frame of an effect
/// without allocating, so they do not count; the sum of every object's depth changes when something is put under
/// another parent.
/// </summary>
internal static class FrameCensus
{
    public static (WorldCensus, WorldActivity, int) Take(World world)
    {
        int depths = Depths(world.Scenes.ActiveScene) + Depths(world.Scenes.PersistentScene);
        return (WorldCensus.Take(world) with { Particles = 0 }, WorldActivity.Take(world), depths);
    }

    private static int Depths(Scene scene)
    {
        int sum = 0;
        for (int i = 0; i < scene.RootCount; i++) sum += Depths(scene.GetRoot(i).Transform, 0);
        return sum;
    }

    private static int Depths(Transform t, int depth)
    {
        int sum = depth;
        for (int i = 0; i < t.ChildCount; i++) sum += Depths(t.GetChild(i), depth + 1);
        return sum;
    }
}
