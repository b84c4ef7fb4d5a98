namespace GearRun.Engine;

/// <summary>
/// A collider as the pair search sees it: the bounds it was filed under and what decides whether it pairs with
/// another and what a contact with it takes (its body's entry in the step's body table, layer, trigger flag, id,
/// slot, friction and bounce), copied so that the pair search and contact building never touch the collider itself.
/// </summary>
internal struct GridItem
{
    public Aabb Bounds;
    public Collider Collider;
    // Index + 1 of its body, 0 for a static.
    public int Body;
    public int Id;
    public int Slot;
    public float Friction;
    public float Bounce;
    public byte Layer;
    public bool IsTrigger;
    public bool Dynamic;

    public static GridItem Of(Collider c, in Aabb bounds)
    {
        RigidBody? body = c.AttachedBody;
        return new GridItem
        {
            Bounds = bounds,
            Collider = c,
            Body = body != null ? body.Index + 1 : 0,
            Id = c.Id,
            Slot = c.Slot,
            Friction = c.Friction,
            Bounce = c.Bounce,
            Layer = (byte)c.LayerSeen,
            IsTrigger = c.IsTrigger,
            Dynamic = body is { IsDynamic: true },
        };
    }
}
