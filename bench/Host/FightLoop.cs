using System.Diagnostics;
using System.Reflection;
using System.Numerics;
using GearRun.App;
using GearRun.Engine;
using GearRun.Game.Fight;

namespace GearRun.Bench.Host;

/// <summary>
/// The fight at the end of level 1 in the window: the runner in the ring, the battle running, the enemy's 40 parts
/// knocked off and thrown again every second, so they are always in the air or tumbling. Nobody strikes (the frames
/// are the fight's steady state); the window draws everything the player would see, the frame-rate label too.
/// </summary>
public static class FightLoop
{
    public static double Run(int frames, int warmup, string? screenshot)
    {
        var frame = new WindowFrame(ContentFolder.Find());
        using var world = new World(new UnpacedClock(new SystemClock()), frame.Input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(ContentFolder.Find(), demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 1) ?? 0);
        for (int i = 0; i < 20; i++) frame.Frame(world);
        // As after the start tap: the steering hint is gone.
        GearRun.Game.Levels.FXUIController.Instance!.DeactivateSlideInstruction();

        var trigger = world.FindFirst<LevelEndTriggerhandler>()!;
        var fighter = world.FindFirst<LevelEndCharacterController>()!;
        fighter.Transform.Position = trigger.Transform.Position with { Y = 0f };
        for (int i = 0; i < 2000 && !fighter.IsbattleStarted; i++) frame.Frame(world);
        typeof(LevelEndCharacterController).GetField("_EnemyHitTimeInterval", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(fighter, 1e9f);
        var parts = new List<(RigidBody Body, Vector3 From)>();
        foreach (EnemyBonePart part in EnemyController.Instance!.AttachedParts)
        {
            parts.Add((part.GetComponent<RigidBody>()!, part.Transform.Position));
            part.ManageDetouchPartByHit();
        }

        void Throw(int i)
        {
            if (i % 60 != 0) return;
            foreach (var (body, from) in parts)
            {
                body.Position = from;
                body.Velocity = new Vector3(world.Random.Range(-1f, 1f), 0.8f, 3.3f);
            }
        }

        for (int i = 0; i < warmup; i++)
        {
            Throw(i);
            frame.Frame(world);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Throw(i);
            frame.Frame(world);
        }
        double seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"  fight: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames:0} bytes allocated per frame, " +
                          $"{frame.Scene.MeshesDrawn} meshes in {frame.Scene.Batches} calls");
        if (screenshot != null) frame.SaveScreenshot(screenshot, Console.Out);
        frame.Dispose();
        return seconds;
    }
}
