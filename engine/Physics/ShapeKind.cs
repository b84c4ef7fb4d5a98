/*
 * Selects the geometry that casts and inertia work out for a collider.
 */
namespace GearRun.Engine;

public enum ShapeKind
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
}
