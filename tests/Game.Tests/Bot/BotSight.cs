using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Bot;

/// <summary>
/// The bot's eye: what lies on the track within <see cref="ViewDistance"/> ahead of the runner, as a player reads
/// the screen — gear, coins, obstacles and whether they move, holes, pads — each as the box it fills in the
/// runner's own frame, plus the edges of the road. It only looks; it never changes the scene.
/// </summary>
internal sealed class BotSight
{
    public const float ViewDistance = 45f;

    private readonly List<(SceneObject Object, SightKind Kind, Collider[] Shape)> _things = new();
    private readonly Dictionary<SceneObject, float> _lastMiddle = new();
    private readonly List<SeenThing> _seen = new();
    private readonly TrackWidth? _track;

    public BotSight(World world)
    {
        var pickables = new List<Pickable>();
        world.FindAll(pickables);
        foreach (Pickable p in pickables)
            Add(p.SceneObject, p.SceneObject.GetComponent<BoneItemDetouchHandler>() != null ? SightKind.Gear : SightKind.Coin);
        _track = world.FindFirst<TrackWidth>();
    }

    /// <summary>What the eye saw at the latest <see cref="Look"/>, nearest first.</summary>
    public IReadOnlyList<SeenThing> Seen => _seen;

    /// <summary>The road's edges across, in the runner's frame (left is negative).</summary>
    public float RoadLeft { get; private set; }

    public float RoadRight { get; private set; }

    private void Add(SceneObject thing, SightKind kind)
    {
        var shape = new List<Collider>();
        thing.GetComponentsInChildren(shape, includeInactive: true);
        if (shape.Count > 0) _things.Add((thing, kind, shape.ToArray()));
    }

    public void Look(Transform runner, float deltaTime)
    {
        _seen.Clear();
        foreach ((SceneObject thing, SightKind kind, Collider[] shape) in _things)
        {
            if (thing.IsDestroyed || !thing.ActiveInHierarchy) continue;
            if (kind is SightKind.Gear or SightKind.Coin && thing.GetComponent<Pickable>() is { Collected: true }) continue;
            if (!Box(runner, shape, out SeenThing seen)) continue;
            if (seen.Far < -1f || seen.Near > ViewDistance) continue;
            seen.Object = thing;
            seen.Kind = kind;
            if (_lastMiddle.TryGetValue(thing, out float last) && deltaTime > 0f) seen.SideSpeed = (seen.Middle - last) / deltaTime;
            _lastMiddle[thing] = seen.Middle;
            _seen.Add(seen);
        }
        _seen.Sort((a, b) => a.Near.CompareTo(b.Near));

        float half = _track?.HalfWidth ?? 5f;
        float centre = _track == null ? 0f : runner.InverseTransformPoint(_track.Transform.Position).X;
        RoadLeft = centre - half;
        RoadRight = centre + half;
    }

    /// <summary>The box of a thing's colliders, in the runner's frame: across and along the track.</summary>
    private static bool Box(Transform runner, Collider[] shape, out SeenThing seen)
    {
        seen = default;
        bool any = false;
        float left = float.MaxValue, right = float.MinValue, near = float.MaxValue, far = float.MinValue;
        foreach (Collider c in shape)
        {
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            Aabb b = c.Bounds;
            for (int corner = 0; corner < 4; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, runner.Position.Y, (corner & 2) == 0 ? b.Min.Z : b.Max.Z);
                Vector3 local = runner.InverseTransformPoint(p);
                left = MathF.Min(left, local.X);
                right = MathF.Max(right, local.X);
                near = MathF.Min(near, local.Z);
                far = MathF.Max(far, local.Z);
            }
            any = true;
        }
        if (!any) return false;
        seen = new SeenThing { Left = left, Right = right, Near = near, Far = far };
        return true;
    }
}
