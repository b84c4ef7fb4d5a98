using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A solid or trigger volume on a scene object, placed by its object's transform (scale included) with a centre in
/// the object's own space. It belongs to the nearest enabled rigid body up the hierarchy, else it is static. Its
/// layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    [Setting] private Vector3 _center;
    [Setting] private bool _isTrigger;
    [Setting] private float _friction = 0.6f;
    [Setting] private float _bounce;

    // Bookkeeping of the physics world; see PhysicsWorld.
    internal PhysicsWorld? Physics;
    internal Transform? Pose;
    internal int Id;
    internal int Slot = -1;
    internal int LayerSeen; // the object's layer as of registering or the last layer change in the world
    internal int Index = -1;
    internal ColliderShape WorldShape;
    internal Matrix4x4 PoseSeen;
    internal int PoseVersion;
    internal bool ShapeDirty = true;
    internal Transform? ParentSeen;
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal bool InGrid;
    internal bool InLargeList;
    internal bool OnBodyList;
    internal int ChangedStep;
    internal int ReceiversSeen;
    internal int ReceiverMask; // the messages something on its object or its body's object takes

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports what enters and leaves it and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Coulomb friction; a contact uses the average of both colliders'.</summary>
    public float Friction
    {
        get => MathF.Max(0f, _friction);
        set
        {
            _friction = MathF.Max(0f, value);
            ShapeChanged(); // the world keeps a copy with the shape
        }
    }

    /// <summary>0 (no bounce) to 1 (full bounce); a contact uses the larger of both colliders'.</summary>
    public float Bounce
    {
        get => MathX.Clamp01(_bounce);
        set
        {
            _bounce = MathX.Clamp01(value);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The world-space shape as of the last physics step (or of enabling).</summary>
    public ColliderShape Shape => WorldShape;

    public Aabb Bounds => WorldShape.Bounds;

    public int Layer => SceneObject.Layer;

    internal bool IsStatic => AttachedBody == null;

    internal abstract ColliderShape BuildShape(Transform transform);

    protected void ShapeChanged()
    {
        ShapeDirty = true;
        Physics?.MarkShapeChanged(this);
        AttachedBody?.MarkMassDirty();
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => Physics?.Remove(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
