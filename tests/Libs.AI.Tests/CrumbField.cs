using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Libs.AI.Tests;

/// <summary>
/// A scene for breadcrumb actors: a camera at (0, 2, -10) looking along +z, an actor at the origin facing +z, and
/// crumbs (trigger spheres of radius 0.5 on <see cref="CrumbLayer"/>) wherever a test puts them. Ticks come every
/// 13 frames at 1/64 s.
/// </summary>
public sealed class CrumbField : IDisposable
{
    public const int CrumbLayer = 8;
    public const int FramesPerTick = 13;

    private readonly Dictionary<string, Crumb> _crumbs = new();

    public CrumbField(IEnumerable<(string Name, Vector3 At, float Probability)> crumbs, IEnumerable<Vector3>? blockers = null, bool camera = true, int seed = 0)
    {
        Host = new HeadlessHost(1f / 64f, seed);
        Host.Load("Crumbs", s =>
        {
            if (camera)
            {
                var cam = new SceneObject("Cam", s);
                cam.Transform.Position = new Vector3(0f, 2f, -10f);
                cam.AddComponent<SceneCamera>();
            }
            foreach (var (name, at, probability) in crumbs)
            {
                SceneObject o = Ball(s, name, at);
                Crumb crumb = o.AddComponent<Crumb>();
                crumb.ai_probability = probability;
                _crumbs.Add(name, crumb);
            }
            foreach (Vector3 at in blockers ?? []) Blockers.Add(Ball(s, "Blocker", at));

            var actor = new SceneObject("Actor", s);
            Input = new BreadcrumbInputTask { interestPointMask = 1 << CrumbLayer, pointLookupDistance = 20f };
            Output = new BreadcrumbOutputTask();
            Ai = actor.AddComponent<BreadCrumbAI>();
            Ai.description = new AIDescription { inputTasks = [Input], outputTasks = [Output] };
            Ai.OnUpdateAI += _ => Decisions++;
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>Colliders on the crumb layer that carry no crumb.</summary>
    public List<SceneObject> Blockers { get; } = new();

    public BreadCrumbAI Ai { get; private set; } = null!;

    public BreadcrumbInputTask Input { get; private set; } = null!;

    public BreadcrumbOutputTask Output { get; private set; } = null!;

    public BreadCrumbAIInput Sensed => Ai.BreadCrumbAIInput!;

    /// <summary>Full ticks so far.</summary>
    public int Decisions { get; private set; }

    public Crumb this[string name] => _crumbs[name];

    public Transform? Target => Ai.AIOutput.Target;

    public void Tick(int ticks = 1) => Host.Step(ticks * FramesPerTick);

    private static SceneObject Ball(Scene s, string name, Vector3 at)
    {
        var o = new SceneObject(name, s) { Layer = CrumbLayer };
        o.Transform.Position = at;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        return o;
    }

    public void Dispose() => Host.Dispose();
}
