using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A collider's shape placed in the world: what the simulation and the queries work on, and what the desktop host
/// draws as the collider's outline.
/// </summary>
public readonly struct ColliderShape
{
    private ColliderShape(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, Vector3 pointA, Vector3 pointB, Aabb bounds)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        PointA = pointA;
        PointB = pointB;
        Bounds = bounds;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    public ShapeKind Kind { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    /// <summary>Half the box's size along its own axes (boxes only).</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius { get; }

    /// <summary>Ends of a capsule's inner segment (the centre for a sphere).</summary>
    public Vector3 PointA { get; }

    public Vector3 PointB { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    public Aabb Bounds { get; }

    /// <summary>Volume, for sharing a body's mass between its colliders.</summary>
    public float Volume => Kind switch
    {
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Capsule => MathF.PI * Radius * Radius * (Vector3.Distance(PointA, PointB) + 4f / 3f * Radius),
        _ => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
    };

    internal Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Max(radius, 0f);
        return new ColliderShape(ShapeKind.Sphere, center, Quaternion.Identity, Vector3.Zero, radius, center, center, Aabb.FromCenter(center, new Vector3(radius)));
    }

    public static ColliderShape Capsule(Vector3 pointA, Vector3 pointB, float radius, Quaternion rotation)
    {
        radius = MathF.Max(radius, 0f);
        var r = new Vector3(radius);
        var bounds = new Aabb(Vector3.Min(pointA, pointB) - r, Vector3.Max(pointA, pointB) + r);
        return new ColliderShape(ShapeKind.Capsule, (pointA + pointB) * 0.5f, rotation, Vector3.Zero, radius, pointA, pointB, bounds);
    }

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        halfExtents = Vector3.Abs(halfExtents);
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 y = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 z = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 extent = Vector3.Abs(x) * halfExtents.X + Vector3.Abs(y) * halfExtents.Y + Vector3.Abs(z) * halfExtents.Z;
        return new ColliderShape(ShapeKind.Box, center, rotation, halfExtents, 0f, center, center, Aabb.FromCenter(center, extent));
    }

    /// <summary>A point given in the box's own axes, in world space.</summary>
    internal Vector3 BoxPoint(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    internal Vector3 ToBoxLocal(Vector3 world)
    {
        Vector3 d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    internal Vector3 BoxDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    internal Vector3 ToBoxLocalDirection(Vector3 world) => new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));
}
