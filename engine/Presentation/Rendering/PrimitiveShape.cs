/*
 * Numbers the built-in shapes; PrimitiveMeshes casts each value to a table index, so both orders
 * must match.
 */
namespace GearRun.Engine;

public enum PrimitiveShape
{
    Cube = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Cone = 4,
    Plane = 5,
    Quad = 6,
}
