/*
 * Turns a full local size into a world box, halved and scaled per axis: size 2 under scale -3
 * gives half extent 3.
 */
using System.Numerics;

namespace GearRun.Engine;

public sealed class BoxCollider : Collider
{
    [Setting] private Vector3 _size = Vector3.One;

    /// <summary>Full size along the object's axes, in the object's space.</summary>
    public Vector3 Size
    {
        get => _size;
        // A negative size is mirrored to positive before the shape is marked stale.
        set { _size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override ColliderShape BuildShape(Transform transform)
        => ColliderShape.Box(transform.TransformPoint(Center), transform.Rotation, _size * 0.5f * Vector3.Abs(transform.LossyScale));
}
