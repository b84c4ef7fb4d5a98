using System.Text;
using GearRun.Bots;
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
    /// <summary>
    /// Plays frames while <paramref name="going"/> holds (two minutes of them at most), the player deciding each
    /// first and <paramref name="beforeEach"/> looking on, and sorts them: frames that made something, and steady
    /// frames, each that allocated named with its bytes and <paramref name="where"/>.
    /// </summary>
    public static (int Steady, int Making, string Problems) Play(HeadlessHost host, ScriptedPlayer player, Func<bool> going, string where, Action? beforeEach = null)
    {
        var problems = new StringBuilder();
        int steady = 0, making = 0;
        for (int frame = 0; going() && frame < 60 * 120; frame++)
        {
            player.Decide();
            beforeEach?.Invoke();
            (WorldCensus, WorldActivity, int) before = Take(host.World);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (Take(host.World) != before)
            {
                making++;
                continue;
            }
            steady++;
            if (bytes > 0) problems.AppendLine($"frame {frame} {where}: {bytes} bytes");
        }
        return (steady, making, problems.ToString());
    }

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
