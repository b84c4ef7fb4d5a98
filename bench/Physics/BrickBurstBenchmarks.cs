using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using GearRun.Engine;

namespace GearRun.Bench.Physics;

/// <summary>
/// The busiest moment of a level for physics: a wall of 60 bricks bursting across the track while 40 knocked-off gear
/// pieces tumble through the air, all landing on the track and on each other, with the runner running through. Each
/// invocation puts the bricks back in the wall, launches every brick the way a punch does (30 m/s forward, up to 20 m/s to the left,
/// 1 to 4 m/s up), throws the pieces up from where a runner wears them and steps 150 times (3 s: the flight, the
/// landing and the settling). The set-up runs it twice first, so the buffers are grown and bytes show the steady state.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 2, warmupCount: 3, iterationCount: 10)]
public class BrickBurstBenchmarks
{
    private const int Steps = 150;
    private const int Bricks = 60;
    private const int Pieces = 40;
    private const int PlayerLayer = 7, GroundLayer = 8, WornLayer = 10, LooseLayer = 11;

    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<(RigidBody Body, Collider Collider, Vector3 Position)> _bricks = new();
    private readonly List<(RigidBody Body, Vector3 Position)> _pieces = new();
    private RigidBody _runner = null!;
    private readonly Random _random = new(7);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(delta: 0.02f);
        PhysicsSettings settings = _host.World.GetSystem<PhysicsWorld>().Settings;
        // The game's layer matrix for these: loose pieces land on the ground and each other, never on the runner.
        settings.SetLayersCollide(LooseLayer, PlayerLayer, false);
        settings.SetLayersCollide(LooseLayer, WornLayer, false);
        settings.SetLayersCollide(WornLayer, PlayerLayer, false);
        settings.SetLayersCollide(WornLayer, GroundLayer, false);
        _host.Load("Burst", Build);
        _physics = _host.World.GetSystem<PhysicsWorld>();
        Replay();
        Replay();
    }

    private void Build(Scene scene)
    {
        Static(scene, "Ground", new Vector3(0, -0.5f, 60), new Vector3(10, 1, 200), GroundLayer);
        Static(scene, "LeftWall", new Vector3(-5.4f, 0.45f, 60), new Vector3(0.8f, 0.9f, 200), 0);
        Static(scene, "RightWall", new Vector3(5.4f, 0.45f, 60), new Vector3(0.8f, 0.9f, 200), 0);
        for (int i = 0; i < 30; i++) Static(scene, "Prop", new Vector3(i % 2 == 0 ? -3 : 3, 0.5f, i * 6f), new Vector3(1, 1, 1), 0);

        var runner = new SceneObject("Runner", scene) { Layer = PlayerLayer };
        runner.Transform.Position = new Vector3(0, 1, 0);
        _runner = runner.AddComponent<RigidBody>();
        _runner.Constraints = BodyConstraints.FreezeRotation;
        _runner.DetectionMode = DetectionMode.ContinuousDynamic;
        runner.AddComponent<CapsuleCollider>().Radius = 0.4f;

        // 12 bricks across, 5 high, the wall's own trigger in front.
        var wall = new SceneObject("BrickWall", scene);
        wall.Transform.Position = new Vector3(0, 0, 20);
        BoxCollider zone = wall.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(9, 3, 3);
        zone.Center = new Vector3(0, 1.5f, -1.5f);
        for (int i = 0; i < Bricks; i++)
        {
            var o = new SceneObject("Brick", scene);
            o.Transform.SetParent(wall.Transform, false);
            o.Transform.LocalPosition = new Vector3(-4.125f + (i % 12) * 0.75f + ((i / 12) % 2) * 0.2f, 0.25f + (i / 12) * 0.5f, 0);
            RigidBody body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            BoxCollider box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.72f, 0.48f, 0.5f);
            _bricks.Add((body, box, o.Transform.Position));
        }

        for (int i = 0; i < Pieces; i++)
        {
            var o = new SceneObject("Piece", scene) { Layer = LooseLayer };
            o.Transform.Position = new Vector3(-0.5f + (i % 5) * 0.25f, 0.8f + (i / 5) * 0.2f, 18f);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.35f); break;
                case 1: o.AddComponent<SphereCollider>().Radius = 0.15f; break;
                default: o.AddComponent<CapsuleCollider>().Radius = 0.1f; break;
            }
            _pieces.Add((o.AddComponent<RigidBody>(), o.Transform.Position));
        }
    }

    private static void Static(Scene scene, string name, Vector3 at, Vector3 size, int layer)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "physics step: 60 bricks bursting, 40 gear pieces in the air")]
    public void Step() => Replay();

    private void Replay()
    {
        _host.World.MakeCurrent();
        _runner.Transform.SetPositionAndRotation(new Vector3(0, 1, 17), Quaternion.Identity);
        _runner.Velocity = new Vector3(0, 0, 20);
        for (int i = 0; i < _bricks.Count; i++)
        {
            var (body, collider, position) = _bricks[i];
            // Launched as a punch does it: on the loose layer, solid and dynamic (a no-op after the first run).
            body.SceneObject.Layer = LooseLayer;
            collider.IsTrigger = false;
            body.IsKinematic = false;
            body.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            body.Velocity = new Vector3(-20f * _random.Next(0, 2), _random.Next(1, 5), 30f);
            body.AngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (body, position) = _pieces[i];
            body.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            body.Velocity = new Vector3(_random.Next(-3, 4), _random.Next(2, 6), _random.Next(-2, 3));
            body.AngularVelocity = new Vector3(_random.Next(-4, 5), _random.Next(-4, 5), 0);
        }
        for (int i = 0; i < Steps; i++)
        {
            _runner.Velocity = new Vector3(0, _runner.Velocity.Y, 20);
            _physics.OnFixedStep(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
