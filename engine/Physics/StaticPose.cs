namespace GearRun.Engine;

/// <summary>
/// What a static collider's pose was last built from, kept in an array beside the static list: checking thousands of
/// still colliders each step then reads only their transforms' version numbers, not the colliders themselves.
/// </summary>
internal struct StaticPose
{
    public Transform Transform;
    public int Version;
    public bool Dirty;
}
