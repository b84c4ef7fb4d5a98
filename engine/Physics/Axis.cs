namespace GearRun.Engine;

/// <summary>One of an object's local axes; a capsule's length runs along it.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
