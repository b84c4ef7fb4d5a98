using System.Numerics;

namespace GearRun.Engine;

public sealed class SphereCollider : Collider
{
    [Setting] private float _radius = 0.5f;

    /// <summary>In the object's space; the largest axis of its world scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    internal override ColliderShape BuildShape(Transform transform)
        => ColliderShape.Sphere(transform.TransformPoint(Center), _radius * MaxAbs(transform.LossyScale));
}
