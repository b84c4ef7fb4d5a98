using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A contact between two solid colliders as one side sees it: <see cref="ThisCollider"/> is the receiver's collider,
/// <see cref="Collider"/> the other one. The normal points from the other collider toward this one (the way this
/// one is pushed). A value: it can be kept, and holds no buffer of the physics world.
/// </summary>
public readonly struct Contact
{
    private readonly ContactPointBuffer _points;

    internal Contact(Collider self, Collider other, in Manifold manifold, bool selfIsFirst, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        Vector3 normal = selfIsFirst ? -manifold.Normal : manifold.Normal;
        Normal = normal;
        PointCount = manifold.Count;
        float impulse = 0f;
        for (int i = 0; i < manifold.Count; i++)
        {
            ref readonly ManifoldPoint p = ref manifold.Points[i];
            _points[i] = new ContactPoint(p.Point, normal, p.Separation);
            impulse += p.NormalImpulse;
        }
        Impulse = normal * impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other side's, as they met this step (before the solver acted).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total push this collider received from the other in the step, in newton-seconds.</summary>
    public Vector3 Impulse { get; }

    public int PointCount { get; }

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    /// <summary>The first contact point (the origin when there is none, which happens for an end without points).</summary>
    public Vector3 Point => PointCount > 0 ? _points[0].Point : Vector3.Zero;
}
