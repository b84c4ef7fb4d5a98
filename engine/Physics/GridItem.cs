namespace GearRun.Engine;

/// <summary>
/// A collider as the pair search sees it: the bounds it was filed under and what decides whether it pairs with
/// another (its body, layer, trigger flag and id), copied so that most tests never touch the collider itself.
/// </summary>
internal struct GridItem
{
    public Aabb Bounds;
    public Collider Collider;
    public RigidBody? Body;
    public int Id;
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
            Body = body,
            Id = c.Id,
            Layer = (byte)c.SceneObject.Layer,
            IsTrigger = c.IsTrigger,
            Dynamic = body is { IsDynamic: true },
        };
    }
}
