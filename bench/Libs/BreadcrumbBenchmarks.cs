/*
 * Steps a scene of breadcrumb-following actors whose positions are set by the benchmark, so that
 * the cost of their decisions is measured over a steady, repeatable walk. Setup builds the camera,
 * crumbs and actors and warms up through RunFrames, which the benchmark then calls for its 600
 * frames. The counter _frame is never reset, so each run takes up the walk where the last one
 * stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Bench.Libs;

/// <summary>
/// 20 breadcrumb actors walking a lane of 60 crumbs, each deciding on every frame (tick interval 0, unlocked each
/// time), for 600 frames at 60 per second: a look-ahead ray and a corridor sweep per actor and frame. Reported per run
/// of 600 frames.
/// </summary>
[MemoryDiagnoser]
public class BreadcrumbBenchmarks
{
    public const int Frames = 600;
    private const int Actors = 20;
    private const int CrumbCount = 60;
    private const int CrumbLayer = 8;

    private HeadlessHost _host = null!;
    private readonly List<BreadCrumbAI> _actors = new();
    /// <summary>
    /// Kept in a field so that handing it to each actor on each frame allocates no new delegate.
    /// </summary>
    private ActorAI.AIPredicateDelegate _always = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _always = () => true;
        _host.Load("Bench", scene =>
        {
            var cam = new SceneObject("Cam", scene);
            cam.Transform.Position = new Vector3(0f, 2f, -20f);
            cam.AddComponent<SceneCamera>();
            for (int i = 0; i < CrumbCount; i++)
            {
                var o = new SceneObject($"Crumb{i}", scene) { Layer = CrumbLayer };
                // Crumbs zigzag along the lane two units apart: number 3 lies at x = -1.2, z = 6
                // and the last at z = 118.
                o.Transform.Position = new Vector3(i % 2 == 0 ? 1.2f : -1.2f, 0f, 2f * i);
                o.AddComponent<SphereCollider>().IsTrigger = true;
                o.AddComponent<Crumb>().ai_probability = 0.5f;
            }
            for (int a = 0; a < Actors; a++)
            {
                var actor = new SceneObject($"Actor{a}", scene);
                actor.Transform.Position = new Vector3(0f, 0f, a * 5f);
                BreadCrumbAI ai = actor.AddComponent<BreadCrumbAI>();
                ai.tickInterval = 0f;
                ai.description = new AIDescription
                {
                    inputTasks = [new BreadcrumbInputTask { interestPointMask = 1 << CrumbLayer, pointLookupDistance = 12f }],
                    outputTasks = [new BreadcrumbOutputTask()],
                };
                _actors.Add(ai);
            }
        });
        RunFrames(120);
    }

    [Benchmark(Description = "BreadCrumbAI x20, 60 crumbs, a decision every frame, 600 frames")]
    public int Decide600Frames()
    {
        RunFrames(Frames);
        // Returning the counter gives the benchmark a result to consume.
        return _frame;
    }

    private void RunFrames(int frames)
    {
        _host.World.MakeCurrent();
        for (int f = 0; f < frames; f++, _frame++)
        {
            for (int a = 0; a < _actors.Count; a++)
            {
                // Actors start 5 apart and advance 0.05 a frame; actor 19 starts at z = 95 and is
                // back at 0 after 100 frames. Wrapping at 100 keeps crumbs ahead of them, as the
                // lane runs to 118 and the lookup distance is 12.
                BreadCrumbAI ai = _actors[a];
                // Walk the lane and start over, and let every tick decide anew.
                ai.Transform.Position = new Vector3(0f, 0f, (a * 5f + _frame * 0.05f) % 100f);
                ai.UnlockCondition = _always;
            }
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
