/*
 * Runs the same sequence of frames twice, each time in a newly built window frame and world, and
 * prints the two timings side by side. Run calls Measure without the burst first, then with it;
 * only the second run can save a screenshot. Measure loads the level, lets it settle, optionally
 * calls Burst to add the loose bodies, then times a fixed number of frames. The two runs share no
 * objects, so the gap between their figures reflects the added bodies.
 */
using System.Diagnostics;
using System.Numerics;
using GearRun.App;
using GearRun.Engine;

namespace GearRun.Bench.Host;

/// <summary>
/// The first real level in the window at the moment a brick wall bursts: 60 bricks launched as a punch launches them
/// and 40 gear pieces thrown off a runner, all in front of the camera, landing on the track and on each other. Times
/// each frame of the two seconds after the burst, uncapped, against the same level and frames without it.
/// </summary>
internal static class BrickBurstLoop
{
    private const int Frames = 120;
    private const int LooseLayer = 11;

    public static void Run(string? screenshot)
    {
        (double calmMean, double calmMax) = Measure(burst: false, null);
        (double mean, double max) = Measure(burst: true, screenshot);
        Console.WriteLine($"level 1, 60 bricks bursting and 40 gear pieces in the air: {mean:0.00} ms/frame (slowest {max:0.00} ms, {1000 / mean:0} fps); " +
                          $"the same frames without the burst: {calmMean:0.00} ms/frame (slowest {calmMax:0.00} ms)");
    }

    private static (double Mean, double Max) Measure(bool burst, string? screenshot)
    {
        var frame = new WindowFrame(ContentFolder.Find());
        using var world = new World(new UnpacedClock(new SystemClock()), frame.Input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(ContentFolder.Find(), demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 1) ?? 0);
        // Both runs play these 60 untimed frames, so load and first-frame costs stay out of the
        // figures and the burst starts at the same frame count.
        for (int i = 0; i < 60; i++) frame.Frame(world);
        if (burst) Burst(world);

        double total = 0, slowest = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            watch.Restart();
            frame.Frame(world);
            double ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            slowest = Math.Max(slowest, ms);
            // The frame's time is already taken and the watch restarts on the next pass, so saving
            // the picture adds nothing to the figures.
            if (i == 20 && screenshot != null) frame.SaveScreenshot(screenshot, Console.Out);
        }
        frame.Dispose();
        return (total / Frames, slowest);
    }

    private static void Burst(World world)
    {
        Scene scene = world.Scenes.ActiveScene;
        // The fixed seed repeats the same launch velocities on each run, as long as the order of
        // the Next calls below is kept.
        var random = new Random(11);
        MaterialAsset brick = new() { Name = "Brick", Colour = new Colour(0.72f, 0.25f, 0.18f) };
        MaterialAsset gear = new() { Name = "Gear", Colour = new Colour(0.7f, 0.72f, 0.78f) };
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Brick", scene) { Layer = LooseLayer };
            // Twelve columns by five rows: brick 59 is column 11, row 4, at x 4.52, y 2.09.
            o.Transform.Position = new Vector3(-4.5f + (i % 12) * 0.82f, 0.25f + (i / 12) * 0.46f, 9f);
            o.Transform.LocalScale = new Vector3(0.8f, 0.42f, 0.45f);
            o.AddComponent<BoxCollider>();
            o.AddComponent<ModelRenderer>().SharedMaterial = brick;
            RigidBody body = o.AddComponent<RigidBody>();
            body.Mass = 2f;
            // Next excludes its upper bound, so sideways speed is either 0 or -20 and upward speed
            // is 1 to 4.
            body.Velocity = new Vector3(-20f * random.Next(0, 2), random.Next(1, 5), 15f);
        }
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject("Gear", scene) { Layer = LooseLayer };
            // Four columns by ten rows, spaced closer (0.25 by 0.15) than the pieces' scale (0.3
            // by 0.2).
            o.Transform.Position = new Vector3(-0.4f + (i % 4) * 0.25f, 0.6f + (i / 4) * 0.15f, 2f);
            o.Transform.LocalScale = new Vector3(0.3f, 0.2f, 0.35f);
            o.AddComponent<BoxCollider>();
            var renderer = o.AddComponent<ModelRenderer>();
            renderer.UseShape(i % 2 == 0 ? PrimitiveShape.Cube : PrimitiveShape.Sphere);
            renderer.SharedMaterial = gear;
            RigidBody body = o.AddComponent<RigidBody>();
            body.Velocity = new Vector3(random.Next(-3, 4), random.Next(2, 6), random.Next(-2, 3));
            body.AngularVelocity = new Vector3(random.Next(-4, 5), random.Next(-4, 5), 0);
        }
    }
}
