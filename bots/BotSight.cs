using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Movement;
using GearRun.Game.Track;
using GearRun.Libs.Entities;

namespace GearRun.Bots;

/// <summary>
/// The bot's eye: what lies on the track within <see cref="ViewDistance"/> ahead of the runner, as a player reads
/// the screen — gear, coins, obstacles and whether they move, the road and the holes in it, posts, pads — each as
/// the box it fills in the runner's own frame. Something seen moving is feared over all the room it has been seen
/// to sweep, as a player who watched a glove punch or a crate slide would. It only looks; it never changes the
/// scene. What each area of the game puts on the track is read in its own file (obstacles, movement).
/// </summary>
internal sealed partial class BotSight
{
    public const float ViewDistance = 45f;

    private readonly List<Thing> _things = new();
    private readonly HashSet<Collider> _taken = new();
    private readonly List<SeenThing> _seen = new();

    public BotSight(World world)
    {
        var pickables = new List<Pickable>();
        world.FindAll(pickables);
        foreach (Pickable p in pickables)
        {
            SightKind kind = p.SceneObject.GetComponent<BoneItemDetouchHandler>() != null ? SightKind.Gear : SightKind.Coin;
            Add(p.SceneObject, kind, triggersOnly: true, gone: () => p.Collected);
        }
        SeeObstacles(world);
        SeeMovement(world);

        // Solid things left: a post or a wall to keep off, or a floor to run on.
        var colliders = new List<Collider>();
        world.FindAll(colliders);
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger || _taken.Contains(c) || c.AttachedBody is { IsKinematic: false }) continue;
            if (c.SceneObject.CompareTag(RunnerCharacterControl.sideTag)) Add(c.SceneObject, SightKind.Blocker, triggersOnly: false);
            else if (IsFloor(c.Bounds)) Add(c.SceneObject, SightKind.Ground, triggersOnly: false);
        }

        // The lines worth weighing reach a road's width either way of the runner, so a bend that swings out is followed.
        float half = world.FindFirst<TrackWidth>()?.HalfWidth ?? 5f;
        RoadRight = 2f * half + 1f;
        RoadLeft = -RoadRight;
    }

    /// <summary>What the eye saw at the latest <see cref="Look"/>, nearest first.</summary>
    public IReadOnlyList<SeenThing> Seen => _seen;

    /// <summary>How far across the eye weighs lines, in the runner's frame (left is negative).</summary>
    public float RoadLeft { get; }

    public float RoadRight { get; }

    partial void SeeObstacles(World world);

    partial void SeeMovement(World world);

    /// <summary>A flat top at road level, wider than a step: something to run on.</summary>
    private static bool IsFloor(Aabb b) => MathF.Abs(b.Max.Y) < 0.35f && b.Size.X >= 1.5f && b.Size.Z >= 1.5f;

    private void Add(SceneObject thing, SightKind kind, bool triggersOnly, Func<bool>? gone = null)
    {
        var shape = new List<Collider>();
        thing.GetComponentsInChildren(shape, includeInactive: true);
        if (triggersOnly) shape.RemoveAll(c => !c.IsTrigger);
        if (shape.Count == 0) return;
        _taken.UnionWith(shape);
        _things.Add(new Thing(thing, kind, shape.ToArray(), gone));
    }

    public void Look(Transform runner)
    {
        _seen.Clear();
        foreach (Thing thing in _things)
        {
            if (!thing.Visible()) continue;
            if (!thing.Box(out Vector2 min, out Vector2 max)) continue;
            // Something seen to change its box is moving: from then on the eye holds on to the room it sweeps.
            if (thing.Known && (Vector2.DistanceSquared(min, thing.Min) > 1e-4f || Vector2.DistanceSquared(max, thing.Max) > 1e-4f)) thing.Moving = true;
            thing.Known = true;
            thing.Min = min;
            thing.Max = max;
            thing.SweepMin = thing.Moving ? Vector2.Min(thing.SweepMin, min) : min;
            thing.SweepMax = thing.Moving ? Vector2.Max(thing.SweepMax, max) : max;

            // Gear that moves is wanted where it is; what hurts is feared wherever it has been. What stands still
            // is seen by its own outline, so a slab turned along a bend is as wide as it is, no wider.
            SeenThing seen = thing.Moving && thing.Kind is SightKind.Hazard or SightKind.Blocker
                ? Local(runner, thing.SweepMin, thing.SweepMax)
                : thing.Outline(runner);
            if (seen.Far < -1f || seen.Near > ViewDistance) continue;
            seen.Kind = thing.Kind;
            seen.Moving = thing.Moving;
            _seen.Add(seen);
        }
        _seen.Sort((a, b) => a.Near.CompareTo(b.Near));
    }

    /// <summary>A box on the ground (x, z), as the runner sees it: across and along its own way.</summary>
    private static SeenThing Local(Transform runner, Vector2 min, Vector2 max)
    {
        var seen = SeenThing.Empty;
        for (int corner = 0; corner < 4; corner++)
            seen.Include(runner, new Vector3((corner & 1) == 0 ? min.X : max.X, 0f, (corner & 2) == 0 ? min.Y : max.Y));
        return seen;
    }

    /// <summary>One thing the eye keeps track of, with the room it has been seen to fill.</summary>
    private sealed class Thing(SceneObject obj, SightKind kind, Collider[] shape, Func<bool>? gone)
    {
        public readonly SightKind Kind = kind;
        public bool Known, Moving;
        public Vector2 Min, Max, SweepMin, SweepMax;

        public bool Visible() => !obj.IsDestroyed && obj.ActiveInHierarchy && gone?.Invoke() != true;

        /// <summary>The shape's live colliders in the runner's frame, boxes by their own four ground corners.</summary>
        public SeenThing Outline(Transform runner)
        {
            var seen = SeenThing.Empty;
            foreach (Collider c in shape)
            {
                if (!c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
                ColliderShape s = c.Shape;
                bool box = s.Kind == ShapeKind.Box;
                Vector3 centre = box ? s.Center : s.Bounds.Center;
                Vector3 across = box ? s.AxisX * s.HalfExtents.X : new Vector3(s.Bounds.Size.X * 0.5f, 0f, 0f);
                Vector3 along = box ? s.AxisZ * s.HalfExtents.Z : new Vector3(0f, 0f, s.Bounds.Size.Z * 0.5f);
                for (int corner = 0; corner < 4; corner++)
                    seen.Include(runner, centre + ((corner & 1) == 0 ? -across : across) + ((corner & 2) == 0 ? -along : along));
            }
            return seen;
        }

        /// <summary>The ground box (x, z) of the shape's live colliders, as the world has it.</summary>
        public bool Box(out Vector2 min, out Vector2 max)
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            bool any = false;
            foreach (Collider c in shape)
            {
                if (!c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
                Aabb b = c.Bounds;
                min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
                max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
                any = true;
            }
            return any;
        }
    }
}
