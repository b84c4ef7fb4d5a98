using System.Numerics;

namespace GearRun.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxQueryCells = 2048;

    private readonly RayHit[] _nearest = new RayHit[1];
    // Sized for a crowded stretch of track from the start: a list that grows allocates in whichever frame sees more.
    private readonly List<Collider> _queryFound = new(64);
    private readonly List<GridItem> _queryItems = new(64);

    /// <summary>Nearest hit of a ray. Colliders the ray starts inside are not hit. Queries see poses as of the last physics step.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllBits, TriggerFilter triggers = TriggerFilter.Default)
    {
        bool found = Cast(origin, direction, 0f, maxDistance, layerMask, triggers, _nearest) > 0;
        hit = found ? _nearest[0] : default;
        _nearest[0] = default;
        return found;
    }

    /// <summary>The hits of a ray, nearest first, as many as fit in <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllBits, TriggerFilter triggers = TriggerFilter.Default)
        => Cast(origin, direction, 0f, maxDistance, layerMask, triggers, results);

    /// <summary>Nearest collider a sphere swept from <paramref name="origin"/> touches; colliders it starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllBits, TriggerFilter triggers = TriggerFilter.Default)
    {
        bool found = Cast(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers, _nearest) > 0;
        hit = found ? _nearest[0] : default;
        _nearest[0] = default;
        return found;
    }

    /// <summary>Everything a swept sphere touches, nearest first, as many as fit; returns how many.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerSet.AllBits, TriggerFilter triggers = TriggerFilter.Default)
        => Cast(origin, direction, MathF.Max(radius, 0f), maxDistance, layerMask, triggers, results);

    /// <summary>Colliders overlapping a sphere, as many as fit; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerSet.AllBits, TriggerFilter triggers = TriggerFilter.Default)
        => Overlap(ColliderShape.Sphere(center, radius), results, layerMask, triggers);

    /// <summary>Colliders overlapping a box given by its centre, half size and rotation; returns how many.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results, int layerMask = LayerSet.AllBits, TriggerFilter triggers = TriggerFilter.Default)
        => Overlap(ColliderShape.Box(center, rotation, halfExtents), results, layerMask, triggers);

    private bool Accepts(Collider c, int layerMask, bool hitTriggers)
        => (layerMask & (1 << c.SceneObject.Layer)) != 0 && (hitTriggers || !c.IsTrigger);

    private bool HitsTriggers(TriggerFilter triggers)
        => triggers == TriggerFilter.Include || (triggers == TriggerFilter.Default && Settings.QueriesHitTriggers);

    private int Cast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, TriggerFilter triggers, Span<RayHit> results)
    {
        float length = direction.Length();
        if (results.Length == 0 || length < 1e-12f || !(maxDistance >= 0f))
        {
            Debug.AddRay(new DebugRay(origin, length < 1e-12f ? Vector3.Zero : direction / length, 0f, radius, false));
            return 0;
        }
        Vector3 dir = direction / length;
        float reach = maxDistance;
        if (float.IsPositiveInfinity(reach)) reach = ReachInside(origin, dir, radius);

        Vector3 end = origin + dir * reach;
        Aabb sweep = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)).Expanded(radius);
        Gather(sweep);
        Vector3 inverse = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        bool hitTriggers = HitsTriggers(triggers);
        int count = 0;
        for (int i = 0; i < _queryFound.Count; i++)
        {
            Collider c = _queryFound[i];
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!c.WorldShape.Bounds.Expanded(radius).IntersectsRay(origin, inverse, reach)) continue;
            if (!ShapeCast.Cast(c.WorldShape, origin, dir, radius, reach, out float distance, out Vector3 normal)) continue;
            Insert(results, ref count, new RayHit(c, origin + dir * distance - normal * radius, normal, distance));
        }
        _queryFound.Clear();
        Debug.AddRay(new DebugRay(origin, dir, count > 0 ? results[0].Distance : reach, radius, count > 0));
        return count;
    }

    /// <summary>An endless ray only matters as far as the colliders reach.</summary>
    private float ReachInside(Vector3 origin, Vector3 dir, float radius)
    {
        bool any = _hasStaticBounds;
        Aabb all = _staticBounds;
        for (int i = 0; i < _attached.Count; i++)
        {
            all = any ? all.Union(_attached[i].WorldShape.Bounds) : _attached[i].WorldShape.Bounds;
            any = true;
        }
        if (!any) return 0f;
        all = all.Expanded(radius + 1f);
        float far = 0f;
        for (int corner = 0; corner < 8; corner++)
        {
            Vector3 p = new((corner & 1) == 0 ? all.Min.X : all.Max.X, (corner & 2) == 0 ? all.Min.Y : all.Max.Y, (corner & 4) == 0 ? all.Min.Z : all.Max.Z);
            far = MathF.Max(far, Vector3.Dot(p - origin, dir));
        }
        return far;
    }

    private static void Insert(Span<RayHit> results, ref int count, in RayHit hit)
    {
        int at = count;
        while (at > 0 && (results[at - 1].Distance > hit.Distance
               || (results[at - 1].Distance == hit.Distance && results[at - 1].Collider.Id > hit.Collider.Id))) at--;
        if (at >= results.Length) return;
        int last = Math.Min(count, results.Length - 1);
        for (int k = last; k > at; k--) results[k] = results[k - 1];
        results[at] = hit;
        if (count < results.Length) count++;
    }

    private int Overlap(in ColliderShape probe, Span<Collider> results, int layerMask, TriggerFilter triggers)
    {
        Gather(probe.Bounds);
        bool hitTriggers = HitsTriggers(triggers);
        int count = 0;
        for (int i = 0; i < _queryFound.Count && count < results.Length; i++)
        {
            Collider c = _queryFound[i];
            if (Accepts(c, layerMask, hitTriggers) && Narrowphase.Overlaps(probe, c.WorldShape)) results[count++] = c;
        }
        _queryFound.Clear();
        return count;
    }

    /// <summary>Static colliders from the grid (or all of them for a box too big to walk) and every collider on a body.</summary>
    private void Gather(in Aabb box)
    {
        _queryFound.Clear();
        _queryItems.Clear();
        if (_grid == null || !_grid.Query(box, _queryItems, MaxQueryCells))
            for (int i = 0; i < _statics.Count; i++)
                if (_statics[i].WorldShape.Bounds.Overlaps(box)) _queryFound.Add(_statics[i]);
        for (int i = 0; i < _queryItems.Count; i++) _queryFound.Add(_queryItems[i].Collider);
        _queryItems.Clear();
        for (int i = 0; i < _attached.Count; i++)
            if (_attached[i].WorldShape.Bounds.Overlaps(box)) _queryFound.Add(_attached[i]);
    }
}
