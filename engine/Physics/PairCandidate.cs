namespace GearRun.Engine;

/// <summary>A broadphase result; sorted by key so everything after the broadphase runs in the same order every time.</summary>
internal struct PairCandidate : IComparable<PairCandidate>
{
    public Collider A;
    public Collider B;
    public ulong Key;

    public readonly int CompareTo(PairCandidate other) => Key.CompareTo(other.Key);
}
