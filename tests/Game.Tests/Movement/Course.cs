/*
 * Builds a flat headless world at 60 steps a second for the movement tests. The constructor makes
 * the ground and the player first, then hands itself and the scene to the caller's callback, which
 * adds gates, pads, guide points or rivals through the builder methods. It then steps the world so
 * the player is at rest before a test taps to start the run and reads the results from the public
 * fields. The course owns its host, so disposing the course disposes the world.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Movement;

/// <summary>
/// A long flat course built in code with a player that can jump and take paths (an entity with the player tag,
/// the jump and path controls), and builders for pads, path triggers and computer-driven runners on it.
/// </summary>
internal sealed class Course : IDisposable
{
    public static readonly int GroundLayer = GameLayerNames.Layer("Ground");
    public static readonly Vector2 Centre = new(540, 960);

    public readonly HeadlessHost Host;
    public readonly OrbEntityTag PlayerTag = new OrbEntityTag { Name = "Player" }.With("isPlayer", true);
    public RunnerCharacterControl Player = null!;
    public RigidBody Body = null!;
    public JumpControl Jump = null!;
    public PathControl Path = null!;

    public Course(Action<Course, Scene>? build = null, int seed = 0, bool rethrow = true, bool playerPaths = true)
    {
        Host = new HeadlessHost(delta: 1f / 60f, seed: seed, rethrowExceptions: rethrow).WithGameLayers();
        Host.Load("Course", scene =>
        {
            var ground = new SceneObject("Ground", scene) { Layer = GroundLayer };
            // The slab is 1 m thick and centred at y = -0.5, so its top is y = 0, and it runs from
            // z = -100 to z = 700. A 2 m capsule placed at y = 1 therefore stands with its feet on
            // the ground.
            ground.Transform.Position = new Vector3(0, -0.5f, 300);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 800);
            (Player, Body) = Runner(scene, "Player", Vector3.UnitY, isPlayer: true, paths: playerPaths);
            Jump = Player.SceneObject.GetComponent<JumpControl>()!;
            Path = Player.SceneObject.GetComponent<PathControl>()!;
            // Runs last so that the callback can use Player, Jump and Path through its first
            // argument. The caller's own course variable is not assigned until the constructor has
            // returned.
            build?.Invoke(this, scene);
        });
        Host.Step(30); // settle on the ground
    }

    /// <summary>A runner with an entity, a jump control and a path control; a computer-driven one also gets an agent.</summary>
    public (RunnerCharacterControl Runner, RigidBody Body) Runner(Scene scene, string name, Vector3 at, bool isPlayer, Transform? startTarget = null, bool agent = true, bool paths = true)
    {
        var o = new SceneObject(name, scene) { Layer = GameLayerNames.Layer("PlayerBody") };
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.FreezeRotation;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        // A runner other than the player gets a list with one null entry, not an empty list, so
        // code reading the tags has to accept an unfilled slot.
        o.AddComponent<OrbEntity>().With("tags", new List<OrbEntityTag?> { isPlayer ? PlayerTag : null });
        if (!isPlayer && agent)
        {
            var nav = o.AddComponent<NavigationAgent>();
            nav.BaseOffset = 1f;
            nav.Acceleration = 60f;
            nav.AngularSpeed = 360f;
        }
        var runner = o.AddComponent<RunnerCharacterControl>()
            .With("isPlayer", isPlayer)
            .With("sideObstacleMask", LayerSet.Only(GameLayerNames.Layer("Default")))
            .With("AI_StartTarget", startTarget);
        o.AddComponent<JumpControl>().With("m_groundMask", (LayerSet)(1 << GroundLayer));
        if (paths) o.AddComponent<PathControl>();
        return (runner, body);
    }

    public static Transform Point(Scene scene, string name, Vector3 at, Transform? parent = null, float yaw = 0f)
    {
        var o = new SceneObject(name, scene);
        // Parented before it is placed: with keepWorldPose false, parenting afterwards would move
        // the point by the parent's pose. A point meant for z = 150 under a road at z = 172 would
        // land at z = 322.
        if (parent != null) o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        return o.Transform;
    }

    /// <summary>A trigger box across the course at <paramref name="z"/>.</summary>
    public static SceneObject Gate(Scene scene, string name, float z, float depth = 1f, float width = 30f)
    {
        var o = new SceneObject(name, scene);
        // Centred at y = 1 and 2 m high, the box covers y = 0 to 2, the full height of a standing
        // runner.
        o.Transform.Position = new Vector3(0, 1, z);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 2, depth);
        box.IsTrigger = true;
        return o;
    }

    public static Jumper Pad(Scene scene, float z, JumpMode mode, JumpDesc? desc)
        => Gate(scene, $"Pad{z}", z).AddComponent<Jumper>().With("whoCanJump", mode).With("jumpDesc", desc);

    public static JumpDesc Desc(float up = 8f, MotionClip? clip = null, MotionClip? end = null)
        => new JumpDesc().With("m_initialJumpVelocity", up).With("jumpClip", clip).With("endJumpClip", end);

    public void Start() => Host.Tap(Centre);

    /// <summary>Taps and runs until the player has reached its full speed.</summary>
    public void StartAndReachFullSpeed()
    {
        Start();
        // The limit of 600 steps is 10 s of game time.
        Host.RunUntil(() => Player.MovementSpeedMultiplier >= 1f, 600, "the full speed");
        Host.Step(10);
    }

    public IEnumerable<LogLine> Errors => Host.LogLines.Where(l => l.Level == LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
