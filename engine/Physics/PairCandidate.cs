namespace GearRun.Engine;

/// <summary>A broadphase result: two colliders whose bounds overlap, the one registered first as A.</summary>
internal struct PairCandidate
{
    public Collider A;
    public Collider B;
    public ulong Key;
}
