using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Makes its object and the colliders under it (down to the next rigid body) move under physics. A kinematic body
/// is moved by its transform (animation, parents, code) and pushes dynamic bodies with the speed it moved at.
/// </summary>
public sealed class RigidBody : Behaviour
{
    [Setting] private float _mass = 1f;
    [Setting] private float _drag;
    [Setting] private float _angularDrag = 0.05f;
    [Setting] private float _maxAngularVelocity;
    [Setting] private bool _useGravity = true;
    [Setting] private bool _isKinematic;
    [Setting] private BodyConstraints _constraints;

    // Bookkeeping of the physics world; see PhysicsWorld.
    internal PhysicsWorld? Physics;
    internal int Index = -1;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVelocityRadians;
    internal Vector3 Force, Acceleration, Torque, AngularAcceleration;
    internal Vector3 ComPosition;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal Vector3 LocalCom;
    internal Vector3 InverseInertiaLocal = new(10f);
    internal bool MassDirty = true;
    internal bool HasPose;
    internal bool PoseReset;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool Sleeping;
    internal float SleepTimer;
    // The step's entry for this body (see PhysicsWorld.PrepareBodies) holds as it is while its transform stays at
    // PreparedVersion: it does not move under the solver, and nothing the entry copies of it changed since.
    internal bool StillPrepared;
    internal int PreparedVersion;

    public float Mass
    {
        // Designer data can hold anything; the simulation must never divide by a zero mass or damp by a negative drag.
        get => _mass > 1e-6f ? _mass : 1e-6f;
        set => _mass = value > 1e-6f ? value : 1e-6f;
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => MathF.Max(0f, _drag);
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => MathF.Max(0f, _angularDrag);
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>
    /// The fastest the body may spin, in radians per second; 0 (the default) is no limit. A small part given a
    /// designer's torque meant for a heavier body would otherwise spin hundreds of turns a second.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity > 0f ? _maxAngularVelocity : 0f;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; WakeUp(); }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // Taking the pose from the transform starts afresh, so the switch is not read as a jump in speed.
            PoseReset = true;
            if (value)
            {
                Force = Acceleration = Torque = AngularAcceleration = Vector3.Zero;
            }
            WakeUp();
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            StillPrepared = false;
            LinearVelocity *= PositionMask;
            AngularVelocityRadians *= RotationMask;
        }
    }

    public DetectionMode DetectionMode
    {
        get => _detectionMode;
        set
        {
            _detectionMode = value;
            StillPrepared = false;
        }
    }

    [Setting] private DetectionMode _detectionMode;

    /// <summary>World velocity in metres per second. A kinematic body reports the speed its transform moved at.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            if (_isKinematic) return;
            LinearVelocity = value * PositionMask;
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVelocityRadians;
        set
        {
            if (_isKinematic) return;
            AngularVelocityRadians = value * RotationMask;
            WakeUp();
        }
    }

    /// <summary>The body's object position; setting it moves the body there at the next physics step.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; WakeUp(); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; WakeUp(); }
    }

    /// <summary>Centre of mass in world space, as of the last physics step.</summary>
    public Vector3 WorldCenterOfMass => ComPosition;

    public bool IsSleeping => Sleeping;

    /// <summary>Moves the body to a pose; a kinematic body pushes what is in the way at the speed this implies.</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Acceleration += force; break;
            case ForceMode.Impulse: LinearVelocity += force / Mass * PositionMask; break;
            default: LinearVelocity += force * PositionMask; break;
        }
        WakeUp();
    }

    /// <summary>A force applied at a world point also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - ComPosition, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocityRadians += ApplyInverseInertia(torque); break;
            default: AngularVelocityRadians += torque * RotationMask; break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
        StillPrepared = false;
    }

    public void Sleep()
    {
        if (_isKinematic) return;
        Sleeping = true;
        StillPrepared = false;
        LinearVelocity = AngularVelocityRadians = Vector3.Zero;
    }

    internal bool IsDynamic => !_isKinematic;

    internal Vector3 PositionMask => new(
        (_constraints & BodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (_constraints & BodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (_constraints & BodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    internal Vector3 RotationMask => new(
        (_constraints & BodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (_constraints & BodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (_constraints & BodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    /// <summary>The world inverse inertia applied to a vector, with frozen rotation axes taken out on both sides.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        InverseInertiaRows(out Vector3 x, out Vector3 y, out Vector3 z);
        return new Vector3(Vector3.Dot(x, v), Vector3.Dot(y, v), Vector3.Dot(z, v));
    }

    /// <summary>
    /// The rows of the world inverse inertia with frozen rotation axes taken out on both sides: the sum over the
    /// body's axes of each axis's inverse inertia times the axis times itself.
    /// </summary>
    internal void InverseInertiaRows(out Vector3 rowX, out Vector3 rowY, out Vector3 rowZ)
    {
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(BodyRotation);
        Vector3 mask = RotationMask;
        Vector3 ax = new Vector3(r.M11, r.M12, r.M13) * mask;
        Vector3 ay = new Vector3(r.M21, r.M22, r.M23) * mask;
        Vector3 az = new Vector3(r.M31, r.M32, r.M33) * mask;
        Vector3 d = InverseInertiaLocal;
        Vector3 dx = ax * d.X, dy = ay * d.Y, dz = az * d.Z;
        rowX = dx * ax.X + dy * ay.X + dz * az.X;
        rowY = dx * ax.Y + dy * ay.Y + dz * az.Y;
        rowZ = dx * ax.Z + dy * ay.Z + dz * az.Z;
    }

    internal void MarkMassDirty() => MassDirty = true;

    /// <summary>
    /// Centre of mass and a diagonal inertia from the solid colliders, their volumes sharing the mass. Off-diagonal
    /// terms of compound bodies are dropped: enough for tumbling items and bricks.
    /// </summary>
    internal void ComputeMassProperties()
    {
        MassDirty = false;
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Quaternion toLocal = Quaternion.Conjugate(rotation);
        float totalVolume = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.IsTrigger) continue;
            float v = MathF.Max(c.WorldShape.Volume, 1e-9f);
            totalVolume += v;
            weighted += Vector3.Transform(c.WorldShape.Center - origin, toLocal) * v;
        }
        if (totalVolume <= 0f)
        {
            LocalCom = Vector3.Zero;
            InverseInertiaLocal = new Vector3(1f / (0.1f * Mass));
            return;
        }
        LocalCom = weighted / totalVolume;
        Vector3 inertia = Vector3.Zero;
        for (int i = 0; i < Colliders.Count; i++)
        {
            Collider c = Colliders[i];
            if (c.IsTrigger) continue;
            ColliderShape s = c.WorldShape;
            float m = Mass * MathF.Max(s.Volume, 1e-9f) / totalVolume;
            inertia += ShapeInertia(s, m, toLocal);
            Vector3 d = Vector3.Transform(s.Center - origin, toLocal) - LocalCom;
            inertia += m * (new Vector3(d.LengthSquared()) - d * d);
        }
        InverseInertiaLocal = new Vector3(Inverse(inertia.X), Inverse(inertia.Y), Inverse(inertia.Z));
    }

    private static Vector3 ShapeInertia(in ColliderShape s, float m, Quaternion toLocal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return new Vector3(0.4f * m * s.Radius * s.Radius);
            case ShapeKind.Capsule:
            {
                Vector3 axis = s.PointB - s.PointA;
                float length = axis.Length();
                Vector3 u = length > 1e-6f ? Vector3.Transform(axis / length, toLocal) : Vector3.UnitY;
                float r2 = s.Radius * s.Radius;
                float along = 0.5f * m * r2;
                float span = length + s.Radius;
                float across = m * (3f * r2 + span * span) / 12f;
                return new Vector3(across) * (Vector3.One - u * u) + new Vector3(along) * (u * u);
            }
            default:
            {
                Vector3 h = s.HalfExtents;
                Vector3 d = m / 3f * new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y);
                Vector3 ax = Vector3.Transform(s.AxisX, toLocal), ay = Vector3.Transform(s.AxisY, toLocal), az = Vector3.Transform(s.AxisZ, toLocal);
                return d.X * ax * ax + d.Y * ay * ay + d.Z * az * az;
            }
        }
    }

    private static float Inverse(float v) => v > 1e-12f ? 1f / v : 0f;

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => Physics?.Remove(this);
}
