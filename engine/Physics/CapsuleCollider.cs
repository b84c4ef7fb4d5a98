/*
 * Builds a world capsule from local radius, height and axis. Each setter clamps or stores its
 * value, then calls ShapeChanged so that the world shape and the attached body's mass are marked
 * stale.
 */
using System.Numerics;

namespace GearRun.Engine;

/// <summary>A capsule: a segment along one local axis with a radius; <see cref="Height"/> includes the rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    [Setting] private float _radius = 0.5f;
    [Setting] private float _height = 2f;
    [Setting] private Axis _direction = Axis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); ShapeChanged(); }
    }

    public Axis Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override ColliderShape BuildShape(Transform transform)
    {
        Vector3 scale = Vector3.Abs(transform.LossyScale);
        Vector3 axis;
        float axisScale, radiusScale;
        // Length follows the chosen axis, while the radius takes the larger cross scale to stay
        // round: scale (1, 2, 3) along Y doubles the height and triples the radius.
        switch (_direction)
        {
            case Axis.X: axis = Vector3.UnitX; axisScale = scale.X; radiusScale = MathF.Max(scale.Y, scale.Z); break;
            case Axis.Z: axis = Vector3.UnitZ; axisScale = scale.Z; radiusScale = MathF.Max(scale.X, scale.Y); break;
            default: axis = Vector3.UnitY; axisScale = scale.Y; radiusScale = MathF.Max(scale.X, scale.Z); break;
        }
        float radius = _radius * radiusScale;
        // The inner segment excludes the caps: height 2 and radius 0.5 leave half 0.5. A height
        // below the diameter clamps to 0, which leaves a sphere.
        float half = MathF.Max(_height * axisScale * 0.5f - radius, 0f);
        Vector3 center = transform.TransformPoint(Center);
        Quaternion rotation = transform.Rotation;
        Vector3 along = Vector3.Transform(axis, rotation) * half;
        return ColliderShape.Capsule(center - along, center + along, radius, rotation);
    }
}
