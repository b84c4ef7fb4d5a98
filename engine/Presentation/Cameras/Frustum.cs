using System.Numerics;

namespace GearRun.Engine;

/// <summary>What a camera can see: six planes with their normals pointing inward (near, far, left, right, top, bottom).</summary>
public readonly struct Frustum
{
    private readonly Plane _near, _far, _left, _right, _top, _bottom;

    public Frustum(Plane near, Plane far, Plane left, Plane right, Plane top, Plane bottom)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public bool Contains(Vector3 point) => Intersects(point, 0f);

    /// <summary>True when any part of the sphere may be inside; a sphere near a corner can pass without being seen, never the reverse.</summary>
    public bool Intersects(Vector3 centre, float radius)
        => Distance(_near, centre) >= -radius && Distance(_far, centre) >= -radius
        && Distance(_left, centre) >= -radius && Distance(_right, centre) >= -radius
        && Distance(_top, centre) >= -radius && Distance(_bottom, centre) >= -radius;

    private static float Distance(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;
}
