/*
 * Times collider queries and agent movement against one scene that Setup builds once. Setup lays a
 * floor, scatters rocks over it and lines up agents, then runs both workloads once so that
 * first-use costs fall before the measurements. Queries only reads the scene and adds up its hits,
 * while Walk steps the world, so agent positions and destinations carry over from one call to the
 * next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using GearRun.Engine;

namespace GearRun.Bench.Physics;

/// <summary>
/// The per-frame queries of a level (ground rays, side rays, look-ahead sphere casts, overlaps) over 2,000 static
/// colliders, and a frame of 50 navigation agents walking over the same ground: time and bytes (target 0).
/// </summary>
[MemoryDiagnoser]
[OwnJob(launchCount: 1, warmupCount: 3, iterationCount: 3)]
public class QueryBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// Shared result buffers, overwritten by successive queries, so the benchmark itself allocates
    /// no arrays while it is measured.
    /// </summary>
    private readonly RayHit[] _hits = new RayHit[16];
    private readonly Collider[] _found = new Collider[16];
    private readonly List<NavigationAgent> _agents = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(delta: 0.02f);
        _host.Load("Field", scene =>
        {
            var random = new Random(99);
            // 25 × 25 tiles give 625 of the 2,000 static colliders. Centres run from -48 to 48, so
            // the floor spans -50 to 50 with its top at y = 0.
            for (int x = 0; x < 25; x++)
                for (int z = 0; z < 25; z++)
                {
                    var tile = new SceneObject("Tile", scene);
                    tile.Transform.Position = new Vector3(x * 4f - 48f, -0.5f, z * 4f - 48f);
                    tile.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
                }
            for (int i = 0; i < 1375; i++)
            {
                var rock = new SceneObject("Rock", scene);
                rock.Transform.Position = new Vector3(random.Next(-50, 50), 0.5f, random.Next(-50, 50));
                rock.AddComponent<SphereCollider>().Radius = 0.4f;
            }
            for (int i = 0; i < 50; i++)
            {
                var runner = new SceneObject("Runner", scene) { Layer = 7 };
                runner.Transform.Position = new Vector3(i * 1.5f - 37f, 0f, -45f);
                runner.AddComponent<CapsuleCollider>().Center = Vector3.UnitY;
                _agents.Add(runner.AddComponent<NavigationAgent>());
            }
        });
        _physics = _host.World.GetSystem<PhysicsWorld>();
        // The agents' own layer is left out, so their capsules do not count as walkable ground.
        _host.World.GetSystem<NavigationSystem>().Settings.WalkableLayers = LayerSet.All.Without(7);
        _host.Step(2);
        Queries();
        Walk();
    }

    [Benchmark(Description = "queries: 100 rays, 100 all-hit rays, 20 sphere casts, 20 overlaps")]
    public int Queries()
    {
        _host.World.MakeCurrent();
        int total = 0;
        for (int i = 0; i < 100; i++)
        {
            // 37 and 100 share no factor, so each ray gets a different z: i = 3 gives 111 % 100 -
            // 50 = -39. From y = 1, the downward length of 2 reaches past the floor top at 0.
            var origin = new Vector3(i - 50f, 1f, (i * 37 % 100) - 50f);
            if (_physics.Raycast(origin, -Vector3.UnitY, out RayHit ground, 2f)) total++;
            total += _physics.RaycastAll(origin, Vector3.UnitX, _hits, 4f, LayerSet.All.Without(7));
        }
        for (int i = 0; i < 20; i++)
        {
            var origin = new Vector3(i * 4f - 40f, 0.5f, -40f);
            total += _physics.SphereCastAll(origin, 0.5f, Vector3.UnitZ, _hits, 5f);
            total += _physics.OverlapSphere(origin, 1.5f, _found);
        }
        return total;
    }

    [Benchmark(Description = "frame: 50 navigation agents walking")]
    public void Walk()
    {
        _host.World.MakeCurrent();
        for (int i = 0; i < _agents.Count; i++)
        {
            NavigationAgent agent = _agents[i];
            // Agents shuttle along their own x: from z = -45 the target is 45, and within 1 of it
            // z is positive, so the next target is -45.
            if (agent.RemainingDistance < 1f || !agent.HasDestination)
                agent.Destination = new Vector3(agent.Transform.Position.X, 0f, agent.Transform.Position.Z > 0f ? -45f : 45f);
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
