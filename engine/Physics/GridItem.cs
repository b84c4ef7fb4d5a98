namespace GearRun.Engine;

/// <summary>A static collider filed in a grid cell, with the bounds it was filed under so most tests never touch the collider.</summary>
internal struct GridItem
{
    public Aabb Bounds;
    public Collider Collider;
}
