namespace GearRun.Engine;

/// <summary>
/// A broadphase result: two colliders whose bounds overlap, the one registered first as A, with what building their
/// contact needs of them.
/// </summary>
internal struct PairCandidate
{
    public Collider A;
    public Collider B;
    // Entries in the step's body table (index + 1 of the body, 0 for a static).
    public int BodyA;
    public int BodyB;
    public ulong Key;
    public int SlotA;
    public int SlotB;
    public bool Trigger;
    public float Friction;
    public float Bounce;

    public static PairCandidate Of(in GridItem a, in GridItem b) => new()
    {
        A = a.Collider,
        B = b.Collider,
        BodyA = a.Body,
        BodyB = b.Body,
        Key = ColliderPair.MakeKey(a.Id, b.Id),
        SlotA = a.Slot,
        SlotB = b.Slot,
        Trigger = a.IsTrigger || b.IsTrigger,
        Friction = (a.Friction + b.Friction) * 0.5f,
        Bounce = MathF.Max(a.Bounce, b.Bounce),
    };
}
