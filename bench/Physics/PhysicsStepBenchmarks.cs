using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using GearRun.Engine;

namespace GearRun.Bench.Physics;

/// <summary>
/// 2,000 static and 300 dynamic colliders (Scale 1), and ten times that over ten times the ground (Scale 10), stepped
/// 600 times from the same drop: the bodies fall onto a field of floor tiles and obstacles, land and pile up. With
/// Sleep off every body is simulated every step (the worst case); with it on, settled bodies rest as they would in
/// the game. Each invocation puts the bodies back and replays the 600 steps; the buffers were grown by two runs in the
/// set-up (the second also wakes, all at once, what the first left asleep), so the figure for bytes is the steady state.
/// Ten iterations in each of three processes rather than a short run's three in one: at ten times the colliders a step
/// waits on memory, and on a shared machine that varies by a tenth from one minute to the next and from one process
/// (and its placement in memory) to the next, so the mean wants a longer and a wider look.
/// </summary>
[MemoryDiagnoser]
[OwnJob(launchCount: 3, warmupCount: 2, iterationCount: 10)]
public class PhysicsStepBenchmarks
{
    private const int Steps = 600;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)> _starts = new();

    [Params(1, 10)]
    public int Scale { get; set; }

    [Params(false, true)]
    public bool Sleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(delta: 0.02f);
        _host.Load("Field", Build);
        _physics = _host.World.GetSystem<PhysicsWorld>();
        if (!Sleep) _physics.Settings.SleepTime = float.PositiveInfinity;
        Replay();
        Replay();
    }

    private void Build(Scene scene)
    {
        var random = new Random(1234);
        int side = (int)MathF.Round(MathF.Sqrt(625f * Scale));
        const float tile = 4f;
        float half = side * tile * 0.5f;
        int statics = 0;
        for (int x = 0; x < side; x++)
            for (int z = 0; z < side; z++, statics++)
                Box(scene, new Vector3(x * tile - half + 2f, -0.5f, z * tile - half + 2f), new Vector3(tile, 1f, tile));
        for (; statics < 2000 * Scale; statics++)
        {
            var at = new Vector3(Next(random, -half, half), 0.5f, Next(random, -half, half));
            switch (statics % 3)
            {
                case 0: Box(scene, at, new Vector3(Next(random, 0.5f, 2f), 1f, Next(random, 0.5f, 2f))); break;
                case 1: new SceneObject("Rock", scene) { Transform = { Position = at } }.AddComponent<SphereCollider>().Radius = 0.6f; break;
                default: new SceneObject("Post", scene) { Transform = { Position = at + Vector3.UnitY } }.AddComponent<CapsuleCollider>().Radius = 0.3f; break;
            }
        }
        for (int i = 0; i < 300 * Scale; i++)
        {
            var o = new SceneObject("Item", scene);
            o.Transform.Position = new Vector3(Next(random, -half, half), Next(random, 1.5f, 6f), Next(random, -half, half));
            o.Transform.Rotation = Rotation.Euler(Next(random, 0f, 90f), Next(random, 0f, 90f), 0f);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.6f); break;
                case 1: o.AddComponent<SphereCollider>().Radius = 0.3f; break;
                default: o.AddComponent<CapsuleCollider>().Radius = 0.25f; break;
            }
            RigidBody body = o.AddComponent<RigidBody>();
            if (i % 10 == 0) body.DetectionMode = DetectionMode.ContinuousDynamic;
            _bodies.Add(body);
            _starts.Add((o.Transform.Position, o.Transform.Rotation));
        }
    }

    private static void Box(Scene scene, Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Ground", scene);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    [Benchmark(OperationsPerInvoke = Steps, Description = "physics step: N×(2,000 static + 300 dynamic) colliders")]
    public void Step() => Replay();

    private void Replay()
    {
        _host.World.MakeCurrent();
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            body.Transform.SetPositionAndRotation(_starts[i].Position, _starts[i].Rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < Steps; i++) _physics.OnFixedStep(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
