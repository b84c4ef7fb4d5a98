using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Bench.Movement;

/// <summary>
/// A race in full swing: the player on a 500-point waypoint route, three computer-driven runners on navigation
/// agents following a route of corners (one of them in the air on a long jump), a rocking decoration, a pad and a
/// curved road piece ahead. Each iteration starts from a fresh scene warmed up for 60 frames with the moves under
/// way, then measures 240 frames in which they are all still running. Reported per frame.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBenchmarks
{
    public const int Frames = 240;
    private const int GroundLayer = 8;

    private HeadlessHost _host = null!;
    private PathControl _path = null!;
    private JumpControl _rivalJump = null!;
    private readonly List<Vector3> _route = new();
    private readonly OrbEntityTag _playerTag = Set(new OrbEntityTag { Name = "Player" }, "isPlayer", true);
    private readonly OrbEntityTag _curvey = new() { Name = "Curvey" };

    [GlobalSetup]
    public void Setup() => _host = new HeadlessHost(delta: 1f / 60f);

    [IterationSetup]
    public void FreshRace()
    {
        _host.World.MakeCurrent();
        _host.Load("Race", Build);
        _host.Step(30);
        _host.Tap(new Vector2(540, 960));
        _host.Step(30);
        // The player glides along a gentle S for 500 points at 30 m/s: about 10 s, longer than the iteration.
        _route.Clear();
        Vector3 at = _path.Transform.Position;
        for (int i = 1; i <= 500; i++) _route.Add(at + new Vector3(4f * MathF.Sin(i * 0.02f), 0f, i * 0.6f));
        _path.MoveTo(_route, 30f, null, null, 95f, null);
        // A long, high jump: about 8 s in the air.
        _rivalJump.MakeJump(new JumpDesc { m_initialJumpVelocity = 40f }, null);
        _host.Step(60);
        if (!_path.IsMoving || !_rivalJump.IsInAir) throw new InvalidOperationException("the moves ended before the measurement");
    }

    [Benchmark(Description = "race frame: player on a path, 3 rivals on agents (one in the air), decorations", OperationsPerInvoke = Frames)]
    public void RaceFrame()
    {
        for (int i = 0; i < Frames; i++) _host.Step();
    }

    [IterationCleanup]
    public void Check()
    {
        if (!_path.IsMoving || !_rivalJump.IsInAir) throw new InvalidOperationException("a move ended inside the measurement");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Build(Scene scene)
    {
        var ground = new SceneObject("Ground", scene) { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 500);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 1200);

        var finish = new SceneObject("Finish", scene);
        finish.Transform.Position = new Vector3(0, 1, 1000);
        var corners = finish.AddComponent<Waypoint>();
        for (int i = 0; i < 20; i++)
        {
            var corner = new SceneObject($"Corner{i}", scene);
            corner.Transform.SetParent(finish.Transform, keepWorldPose: false);
            corner.Transform.Position = new Vector3(i % 2 == 0 ? -6 : 6, 1, 40 + i * 45);
        }

        _path = Runner(scene, "Player", new Vector3(0, 1, 0), isPlayer: true, finish.Transform).GetComponent<PathControl>()!;
        for (int r = 0; r < 3; r++)
        {
            SceneObject rival = Runner(scene, $"Rival{r}", new Vector3(-6 + 6 * r, 1, -4), isPlayer: false, finish.Transform);
            if (r == 1) _rivalJump = rival.GetComponent<JumpControl>()!;
        }

        var pad = new SceneObject("JumpPad", scene);
        pad.Transform.Position = new Vector3(0, 0.5f, 900);
        var padBox = pad.AddComponent<BoxCollider>();
        padBox.Size = new Vector3(20, 1, 2);
        padBox.IsTrigger = true;
        Set(pad.AddComponent<Jumper>(), "jumpDesc", new JumpDesc());

        var road = new SceneObject("CurvedRoad", scene);
        road.Transform.Position = new Vector3(0, 1, 950);
        var roadBox = road.AddComponent<BoxCollider>();
        roadBox.Size = new Vector3(40, 4, 40);
        roadBox.IsTrigger = true;
        Set(road.AddComponent<OrbEntity>(), "tags", new List<OrbEntityTag?> { _curvey });

        for (int i = 0; i < 4; i++)
        {
            var sign = new SceneObject($"SwingingSign{i}", scene);
            sign.Transform.Position = new Vector3(10, 3, 50 + i * 100);
            Set(Set(sign.AddComponent<RotationTween>(), "from", new Vector3(0, 0, -25)), "to", new Vector3(0, 0, 25));
        }
    }

    private SceneObject Runner(Scene scene, string name, Vector3 at, bool isPlayer, Transform target)
    {
        var o = new SceneObject(name, scene) { Layer = 7 };
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        Set(o.AddComponent<OrbEntity>(), "tags", new List<OrbEntityTag?> { isPlayer ? _playerTag : null });
        if (!isPlayer)
        {
            var agent = o.AddComponent<NavigationAgent>();
            agent.BaseOffset = 1f;
            agent.Acceleration = 60f;
            agent.AngularSpeed = 360f;
        }
        Set(Set(o.AddComponent<RunnerCharacterControl>(), "isPlayer", isPlayer), "AI_StartTarget", target);
        Set(o.AddComponent<JumpControl>(), "m_groundMask", (LayerSet)(1 << GroundLayer));
        o.AddComponent<PathControl>();
        Set(o.AddComponent<CurveyRoadHandler>(), "curveyTag", _curvey);
        return o;
    }

    /// <summary>Sets a designer setting as the content loader would.</summary>
    private static T Set<T>(T target, string field, object? value) where T : class
    {
        typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.SetValue(target, value);
        return target;
    }
}
