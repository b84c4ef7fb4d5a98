using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The world's physics: every enabled collider and rigid body, stepped at the fixed step. A step takes static and
/// kinematic poses from the transforms, integrates forces, finds pairs (a spatial hash for still geometry, a sorted
/// cell list for moving colliders), builds contacts, solves them with warm-started impulses, moves the bodies, writes
/// their transforms and then sends trigger and contact messages in a fixed order.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _statics = new();
    private StaticPose[] _poses = new StaticPose[64];
    private readonly List<Collider> _attached = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _rehome = new();
    private StaticGrid? _grid;
    private StaticGrid? _restGrid;
    // By collider slot: filed in one of the two hashes (static, or resting on a sleeping body).
    private readonly SlotFlags _filed = new();
    // By collider slot: the world shape and the number of pairs, for the passes over pairs to read and write in
    // place of the colliders.
    private ColliderShape[] _shapes = new ColliderShape[64];
    private int[] _pairCounts = new int[64];
    // By collider slot: when its world shape was last written, counted in writes; beside it the count as the last
    // pair pass ran. A trigger pair whose two shapes are as that pass saw them overlaps as it did then.
    private long[] _shapeStamps = new long[64];
    private long _shapeWrites;
    private long _shapesPaired;
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private int _nextId;
    private int _stepCount;
    private Aabb _staticBounds;
    private bool _hasStaticBounds;
    // Statics moved or went, or a layer or the collision matrix changed: resting bodies look for their pairs again.
    private bool _restStale = true;
    private readonly MoveCounter _staticMoves = new();
    private int _staticMovesSeen = -1;
    private bool _staticPoseDirty;
    private readonly MoveCounter _attachedMoves = new();
    private int _attachedMovesSeen = -1;
    private bool _attachedShapesDirty = true;
    private bool _bodiesNested;
    private int _layerChangesSeen;
    private int _matrixSeen;
    private PhysicsSettings? _settingsSeen;

    public PhysicsSettings Settings { get; set; } = new();

    public PhysicsDebugData Debug { get; } = new();

    /// <summary>The physics of the current world.</summary>
    public static PhysicsWorld Current
        => (World.Current ?? throw new InvalidOperationException("No world is running.")).GetSystem<PhysicsWorld>();

    public int ColliderCount => _statics.Count + _attached.Count;

    /// <summary>Static colliders first, then those on rigid bodies; the order changes as colliders come and go.</summary>
    public Collider GetCollider(int index) => index < _statics.Count ? _statics[index] : _attached[index - _statics.Count];

    public int BodyCount => _bodies.Count;

    public RigidBody GetBody(int index) => _bodies[index];

    public int StepCount => _stepCount;

    private StaticGrid Grid => _grid ??= new StaticGrid(Settings.CellSize, _filed);

    /// <summary>The colliders of sleeping bodies, filed like statics while they sleep.</summary>
    private StaticGrid RestGrid => _restGrid ??= new StaticGrid(Settings.CellSize, _filed, within: Grid);

    // ---- registration ----------------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.Physics == this) return;
        c.Physics = this;
        c.Pose = c.Transform;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
        c.LayerSeen = c.SceneObject.Layer;
        _filed.Set(c.Slot, false);
        if (c.Slot >= _shapes.Length)
        {
            Array.Resize(ref _shapes, _shapes.Length * 2);
            Array.Resize(ref _pairCounts, _shapes.Length);
            Array.Resize(ref _shapeStamps, _shapes.Length);
        }
        _pairCounts[c.Slot] = 0;
        c.Index = -1;
        c.AttachedBody = null;
        c.ShapeDirty = true;
        c.ParentSeen = c.Transform.Parent;
        Place(c, FindBody(c));
        Refresh(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Physics != this) return;
        if (_pairCounts[c.Slot] > 0) EndPairsOf(c);
        Unplace(c);
        c.Physics = null;
        _freeSlots.Push(c.Slot);
        c.Slot = -1;
    }

    internal void Add(RigidBody b)
    {
        if (b.Physics == this) return;
        b.Physics = this;
        b.Index = _bodies.Count;
        _bodies.Add(b);
        b.HasPose = false;
        b.MassDirty = true;
        b.WakeUp();
        _rehome.Clear();
        b.SceneObject.GetComponentsInChildren(_rehome);
        for (int i = 0; i < _rehome.Count; i++)
        {
            Collider c = _rehome[i];
            if (c.Physics != this) continue;
            RigidBody? owner = FindBody(c);
            if (owner != c.AttachedBody) Place(c, owner);
        }
        _rehome.Clear();
    }

    internal void Remove(RigidBody b)
    {
        if (b.Physics != this) return;
        int last = _bodies.Count - 1;
        RigidBody moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
        b.Physics = null;
        b.Index = -1;
        if (moved != b)
        {
            // Its entry in the step's body table and the movers' copies of its index move with it.
            moved.StillPrepared = false;
            _gatherStale = true;
            // What the hashes and carried pairs keep of the moved body names its old index: file it anew, and let
            // resting bodies look for their pairs again.
            _restStale = true;
            for (int i = 0; i < moved.Colliders.Count; i++)
            {
                Collider c = moved.Colliders[i];
                if (c.InGrid) RestGrid.Update(c, ContactBounds(c));
            }
        }
        _rehome.Clear();
        _rehome.AddRange(b.Colliders);
        for (int i = 0; i < _rehome.Count; i++) Place(_rehome[i], FindBody(_rehome[i]));
        _rehome.Clear();
    }

    /// <summary>The nearest enabled rigid body of this world on the collider's object or above it.</summary>
    private RigidBody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is RigidBody rb && rb.Physics == this) return rb;
        }
        return null;
    }

    private void Place(Collider c, RigidBody? body)
    {
        if (c.Index >= 0) Unplace(c);
        c.AttachedBody = body;
        c.OnBodyList = body != null;
        c.ReceiversSeen = 0;
        _receiverStamp++;
        List<Collider> list = body != null ? _attached : _statics;
        c.Index = list.Count;
        list.Add(c);
        c.ShapeDirty = true;
        if (body == null)
        {
            if (c.Index == _poses.Length) Array.Resize(ref _poses, _poses.Length * 2);
            _poses[c.Index] = new StaticPose { Transform = c.Pose!, Dirty = true };
            _staticPoseDirty = true;
            c.Pose!.MoveCounter = _staticMoves;
        }
        if (body != null)
        {
            c.Pose!.MoveCounter = _attachedMoves;
            _attachedShapesDirty = true;
            _filingStale = true; // the attached list grew: its colliders are filed by cell anew
            body.Colliders.Add(c);
            body.MarkMassDirty();
            body.WakeUp();
            MakeRoomForPairs();
        }
        if (c.Physics == this) Refresh(c);
    }

    private void Unplace(Collider c)
    {
        if (c.Index < 0) return;
        List<Collider> list = c.OnBodyList ? _attached : _statics;
        int last = list.Count - 1;
        Collider moved = list[last];
        list[c.Index] = moved;
        moved.Index = c.Index;
        list.RemoveAt(last);
        if (!c.OnBodyList)
        {
            _poses[c.Index] = _poses[last];
            _poses[last] = default;
        }
        if (!c.OnBodyList) _restStale = true;
        else
        {
            _filingStale = true; // another collider took its index in the attached list
            ForgetMover(c.Index, last);
        }
        c.Index = -1;
        (c.OnBodyList ? _restGrid : _grid)?.Remove(c);
        if (c.AttachedBody is { } body)
        {
            body.Colliders.Remove(c);
            body.MarkMassDirty();
            body.WakeUp();
        }
        c.AttachedBody = null;
        c.OnBodyList = false;
        DropPreviousCandidates();
        c.ReceiversSeen = 0;
        _receiverStamp++;
    }

    /// <summary>Rebuilds a collider's world shape when its transform or settings changed; refiles a static one.</summary>
    private void Refresh(Collider c)
    {
        Transform t = c.Pose!;
        if (t.Parent != c.ParentSeen)
        {
            c.ParentSeen = t.Parent;
            RigidBody? owner = FindBody(c);
            if (owner != c.AttachedBody)
            {
                Place(c, owner);
                return;
            }
        }
        int version = t.EnsureWorldVersion();
        if (!c.ShapeDirty && version == c.PoseVersion) return;
        c.PoseVersion = version;
        // Rebuilt is not moved: a pose set to what it was changes nothing, and wakes nothing.
        Matrix4x4 pose = t.LocalToWorldMatrix;
        if (!c.ShapeDirty && pose == c.PoseSeen) return;
        c.PoseSeen = pose;
        c.ShapeDirty = false;
        c.WorldShape = c.BuildShape(t);
        _shapes[c.Slot] = c.WorldShape;
        _shapeStamps[c.Slot] = ++_shapeWrites;
        if (c.AttachedBody != null)
        {
            // A sleeper's collider that moved on its own is filed where it was: the body wakes and is filed anew.
            if (c.InGrid) c.AttachedBody.WakeUp();
            return;
        }
        _restStale = true;
        c.ChangedStep = _stepCount;
        Grid.Update(c, c.WorldShape.Bounds);
        _staticBounds = _hasStaticBounds ? _staticBounds.Union(c.WorldShape.Bounds) : c.WorldShape.Bounds;
        _hasStaticBounds = true;
    }

    internal void MarkShapeChanged(Collider c)
    {
        if (c.Physics != this || c.Index < 0) return;
        if (c.OnBodyList)
        {
            _attachedShapesDirty = true;
            return;
        }
        _poses[c.Index].Dirty = true;
        _staticPoseDirty = true;
    }

    private void RefreshStatics()
    {
        // Every static transform was read by the last pass, so any of them moving since has shown in the count.
        if (!_staticPoseDirty && _staticMoves.Count == _staticMovesSeen) return;
        _staticPoseDirty = false;
        for (int i = 0; i < _statics.Count; i++)
        {
            ref StaticPose pose = ref _poses[i];
            if (!pose.Dirty && pose.Transform.EnsureWorldVersion() == pose.Version) continue;
            Collider c = _statics[i];
            Refresh(c);
            if (c.OnBodyList)
            {
                i--; // it moved under a body; another static took its place
                continue;
            }
            pose = ref _poses[i];
            pose.Version = c.PoseVersion;
            pose.Dirty = false;
        }
        _staticMovesSeen = _staticMoves.Count;
    }

    private void RefreshAttached()
    {
        // Every collider on a body was read after it last moved, so any of them moving since has shown in the count.
        if (!_attachedShapesDirty && _attachedMoves.Count == _attachedMovesSeen) return;
        _attachedShapesDirty = false;
        for (int i = 0; i < _attached.Count; i++) Refresh(_attached[i]);
    }

    /// <summary>
    /// A layer or the collision matrix changed: pairs that may no longer collide wake their bodies, and resting
    /// bodies look for their pairs again instead of keeping them as they were.
    /// </summary>
    private void CheckLayers()
    {
        int layers = World.LayerChanges;
        PhysicsSettings s = Settings;
        if (layers == _layerChangesSeen && s.MatrixVersion == _matrixSeen && s == _settingsSeen) return;
        // The movers' copies of what each layer meets.
        if (s.MatrixVersion != _matrixSeen || s != _settingsSeen) _gatherStale = true;
        _layerChangesSeen = layers;
        _matrixSeen = s.MatrixVersion;
        _settingsSeen = s;
        _restStale = true;
        // Colliders and the hashes keep a copy of each collider's layer. A static is filed under its bounds as they
        // are, so one whose layer stays would be filed as it is; one too big for the cells goes to the end of their
        // list again, as it always has.
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            int layer = c.SceneObject.Layer;
            if (layer == c.LayerSeen && !c.InLargeList) continue;
            c.LayerSeen = layer;
            if (c.InGrid) Grid.Update(c, c.WorldShape.Bounds);
        }
        for (int i = 0; i < _attached.Count; i++)
        {
            Collider c = _attached[i];
            int layer = c.SceneObject.Layer;
            if (layer != c.LayerSeen && i < _gatheredStamp.Length) _gatheredStamp[i] = 0; // gathered anew
            c.LayerSeen = layer;
            if (c.InGrid) RestGrid.Update(c, ContactBounds(c));
        }
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (p.Dead || ShouldPair(p.A, p.B)) continue;
            p.A.AttachedBody?.WakeUp();
            p.B.AttachedBody?.WakeUp();
        }
    }

    // ---- the step --------------------------------------------------------------------------------------------

    protected internal override void OnFixedStep(float step)
    {
        if (step <= 0f) return;
        _stepCount++;
        RefreshStatics();
        RefreshAttached();
        CheckLayers();
        PrepareBodies(step);
        FindCandidates(step);
        BuildPairs(step);
        Solve(step);
        int movedBefore = _attachedMoves.Count;
        Integrate(step);
        // What the step moved it has refreshed, except colliders of bodies below a moving body: with any body below
        // another object, count the step's own moves too.
        _attachedMovesSeen = _bodiesNested ? movedBefore : _attachedMoves.Count;
        SendMessages();
    }

    protected internal override void OnEndOfFrame() => Debug.EndFrame();

    private void PrepareBodies(float dt)
    {
        PhysicsSettings s = Settings;
        _bodiesNested = false;
        if (_solverBodies.Length <= _bodies.Count) Array.Resize(ref _solverBodies, Math.Max(_bodies.Count + 1, _solverBodies.Length * 2));
        _solverBodies[0] = default;
        bool keep = !RedoesEveryStep;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            Transform t = b.Transform;
            int version = t.EnsureWorldVersion();
            if (t.Parent != null) _bodiesNested = true;
            // A body the solver does not move, at the pose it was prepared at: preparing it again would give the
            // entry it has. A kinematic body's speeds come from its last two poses, so it keeps its entry from the
            // second step it stands still.
            if (keep && b.StillPrepared && version == b.PreparedVersion && !b.MassDirty && !b.PoseReset) continue;
            bool fresh = !b.HasPose || b.PoseReset;
            if (fresh) _gatherStale = true; // a body arrived or turned kinematic or dynamic: the movers' copies of it go
            bool sameAsLast = !fresh && version == b.PreparedVersion;
            PrepareBody(b, s, dt);
            ref SolverBody entry = ref _solverBodies[i + 1];
            entry = SolverBody.Of(b);
            b.PreparedVersion = version;
            b.StillPrepared = keep && !entry.Moves && (b.IsDynamic || sameAsLast);
        }
    }

    private void PrepareBody(RigidBody b, PhysicsSettings s, float dt)
    {
        Transform t = b.Transform;
        bool adopt = false;
        if (b.MassDirty)
        {
            b.ComputeMassProperties();
            adopt = true;
        }
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        Vector3 com = pos + Vector3.Transform(b.LocalCom, rot);
        if (!b.IsDynamic)
        {
            if (!b.HasPose || b.PoseReset)
            {
                b.LinearVelocity = Vector3.Zero;
                b.AngularVelocityRadians = Vector3.Zero;
            }
            else
            {
                b.LinearVelocity = (com - b.ComPosition) / dt;
                b.AngularVelocityRadians = AngularStep(b.BodyRotation, rot) / dt;
            }
            b.ComPosition = com;
            b.BodyRotation = rot;
            b.HasPose = true;
            b.PoseReset = false;
            return;
        }
        if (adopt || !b.HasPose || b.PoseReset || pos != b.WrittenPosition || rot != b.WrittenRotation)
        {
            // Moved by code (or just arrived): the transform wins.
            if (b.HasPose) b.WakeUp();
            b.ComPosition = com;
            b.BodyRotation = rot;
            b.WrittenPosition = pos;
            b.WrittenRotation = rot;
            b.HasPose = true;
            b.PoseReset = false;
        }
        if (b.Sleeping) return;

        Vector3 acceleration = b.Acceleration + b.Force / b.Mass;
        if (b.UseGravity) acceleration += s.Gravity;
        Vector3 v = (b.LinearVelocity + acceleration * dt) * b.PositionMask;
        Vector3 w = b.AngularVelocityRadians + (b.AngularAcceleration * b.RotationMask + b.ApplyInverseInertia(b.Torque)) * dt;
        v *= 1f / (1f + b.Drag * dt);
        w *= 1f / (1f + b.AngularDrag * dt);
        float maxSpin = b.MaxAngularVelocity;
        if (maxSpin > 0f && w.LengthSquared() > maxSpin * maxSpin) w *= maxSpin / w.Length();
        b.LinearVelocity = v;
        b.AngularVelocityRadians = w * b.RotationMask;
        b.Force = b.Acceleration = b.Torque = b.AngularAcceleration = Vector3.Zero;
    }

    /// <summary>A body woken by the step itself once its bodies are prepared: its entry in the body table follows.</summary>
    private void WakeInStep(RigidBody b)
    {
        b.WakeUp();
        _solverBodies[b.Index + 1] = SolverBody.Of(b);
    }

    /// <summary>Rotation from one orientation to the next as an axis times its angle in radians.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        Quaternion d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return axis * 2f;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return axis / sin * angle;
    }

    private void Integrate(float dt)
    {
        PhysicsSettings s = Settings;
        float linearSleep = s.SleepLinearSpeed * s.SleepLinearSpeed;
        float angularSleep = s.SleepAngularSpeed * s.SleepAngularSpeed;
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref SolverBody sb = ref _solverBodies[i + 1];
            if (!sb.Moves) continue;
            RigidBody b = _bodies[i];
            Vector3 v = sb.V, w = sb.W, pv = sb.PseudoV, pw = sb.PseudoW;
            b.LinearVelocity = v;
            b.AngularVelocityRadians = w;
            b.ComPosition += (v + pv) * dt;
            Quaternion q = b.BodyRotation;
            if ((b.Constraints & BodyConstraints.FreezeRotation) != BodyConstraints.FreezeRotation)
            {
                Vector3 turn = (w + pw) * (dt * 0.5f);
                q = Quaternion.Normalize(q + new Quaternion(turn, 0f) * q);
                b.BodyRotation = q;
            }
            Transform t = b.Transform;
            t.SetPositionAndRotation(b.ComPosition - Vector3.Transform(b.LocalCom, q), q);
            b.WrittenPosition = t.Position;
            b.WrittenRotation = t.Rotation;
            for (int k = 0; k < b.Colliders.Count; k++) Refresh(b.Colliders[k]);

            if (v.LengthSquared() < linearSleep && w.LengthSquared() < angularSleep)
            {
                b.SleepTimer += dt;
                if (b.SleepTimer >= s.SleepTime) b.Sleep();
            }
            else
            {
                b.SleepTimer = 0f;
            }
        }
    }
}
