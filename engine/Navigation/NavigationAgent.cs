using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Walks its object toward a destination over the walkable ground: it speeds up by its acceleration to its speed,
/// slows down so that it stops within the stopping distance, turns toward where it goes at its angular speed, and
/// keeps its feet on the ground colliders below (stepping up to the step height, down to the allowed drop). Where
/// there is no ground ahead it stops (in the air it waits, keeping its pace). It goes straight for the destination; there is no path finding around
/// obstacles; a route of corners (<see cref="SetRoute"/>) takes it round bends, each corner passed without braking
/// once it is within the corner radius. Disabled, it stays where it is and keeps its destination and route.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    private readonly RayHit[] _ground = new RayHit[8];
    [Setting] private float _speed = 3.5f;
    [Setting] private float _acceleration = 8f;
    [Setting] private float _angularSpeed = 120f;
    [Setting] private float _stoppingDistance;
    [Setting] private float _cornerRadius = 1.5f;
    private Vector3 _destination;
    private readonly List<Vector3> _corners = new();
    private int _corner;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => MathF.Max(0f, _speed);
        set => _speed = MathF.Max(0f, value);
    }

    /// <summary>Metres per second squared, speeding up and braking alike.</summary>
    public float Acceleration
    {
        get => MathF.Max(0f, _acceleration);
        set => _acceleration = MathF.Max(0f, value);
    }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed
    {
        get => MathF.Max(0f, _angularSpeed);
        set => _angularSpeed = MathF.Max(0f, value);
    }

    public float StoppingDistance
    {
        get => MathF.Max(0f, _stoppingDistance);
        set => _stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>How close the agent comes to a corner of its route before it heads for the next one.</summary>
    public float CornerRadius
    {
        get => MathF.Max(0f, _cornerRadius);
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Corners of the route still ahead, the destination not counted.</summary>
    public int CornersLeft => _corners.Count - _corner;

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Where the agent heads; setting it gives the agent a destination straight ahead and drops any route.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _corners.Clear();
            _corner = 0;
            _destination = value;
            HasDestination = true;
            RemainingDistance = HorizontalDistance();
        }
    }

    public bool HasDestination { get; private set; }

    /// <summary>Ground distance still to go to the destination (0 without one).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Current walking velocity; set it to have the agent go on at a pace it was given (say, after being carried).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>True once the agent is within its stopping distance of the destination and has stopped.</summary>
    public bool HasArrived => HasDestination && RemainingDistance <= StoppingDistance + 1e-3f && Velocity == Vector3.Zero;

    public void SetDestination(Vector3 destination) => Destination = destination;

    /// <summary>
    /// Heads through <paramref name="corners"/> in order, then to <paramref name="destination"/>, where it brakes and
    /// stops. The corners are copied; corners that are not finite are left out, and corners the agent already stands
    /// past are skipped as it moves.
    /// </summary>
    public void SetRoute(ReadOnlySpan<Vector3> corners, Vector3 destination)
    {
        Destination = destination;
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 c = corners[i];
            if (float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z)) _corners.Add(c);
        }
        RemainingDistance = HorizontalDistance();
    }

    /// <summary>Corner <paramref name="index"/> of the route, counted from the first still ahead.</summary>
    public Vector3 GetCorner(int index) => _corners[_corner + index];

    public void ResetDestination()
    {
        _corners.Clear();
        _corner = 0;
        HasDestination = false;
        RemainingDistance = 0f;
    }

    protected internal override void OnEnable() => World.GetSystem<NavigationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Velocity = Vector3.Zero;
        World.FindSystem<NavigationSystem>()?.Remove(this);
    }

    internal void Move(float dt, PhysicsWorld physics, NavigationSettings settings)
    {
        Transform t = Transform;
        Vector3 position = t.Position;
        if (!HasDestination)
        {
            Velocity = Vector3.Zero;
            return;
        }
        while (_corner < _corners.Count && IsBehind(_corner, position)) _corner++;
        Vector3 aim = _corner < _corners.Count ? _corners[_corner] : _destination;
        Vector3 to = Flat(aim - position);
        float distance = to.Length();
        // Braking looks at the whole way still to go, so corners are taken at speed.
        float beyond = RouteBeyond(_corner);
        float toGo = distance + beyond - StoppingDistance;
        if (toGo <= 1e-4f)
        {
            Velocity = Vector3.Zero;
            RemainingDistance = distance + beyond;
            return;
        }
        Vector3 direction = to / distance;
        // Brake in time: the fastest speed from which the agent can still stop before the stopping distance.
        float desired = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * toGo));
        Vector3 velocity = MathX.MoveTowards(Velocity, direction * desired, Acceleration * dt);
        Vector3 step = velocity * dt;
        if (Vector3.Dot(step, direction) > toGo) step = direction * toGo;
        if (beyond > 0f && Vector3.Dot(step, direction) > distance) step = direction * distance;

        Vector3 next = position + step;
        if (!FindGround(physics, settings, next, out float groundY))
        {
            // At the edge of the walkable ground it stops; off the ground altogether (still coming down from a jump)
            // it keeps its pace and waits for its feet to find ground.
            if (FindGround(physics, settings, position, out _)) Velocity = Vector3.Zero;
            RemainingDistance = distance + beyond;
            return;
        }
        next.Y = groundY + BaseOffset;
        Velocity = velocity;
        Vector3 flat = new(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() > 1e-8f)
        {
            Quaternion facing = Rotation.LookRotation(flat);
            t.SetPositionAndRotation(next, Rotation.RotateTowards(t.Rotation, facing, AngularSpeed * dt));
        }
        else
        {
            t.Position = next;
        }
        RemainingDistance = Flat(aim - next).Length() + beyond;
        if (RemainingDistance - StoppingDistance <= 1e-4f) Velocity = Vector3.Zero;
    }

    /// <summary>The top of the walkable ground under a point, looked for from a step above the feet to a drop below.</summary>
    private bool FindGround(PhysicsWorld physics, NavigationSettings settings, Vector3 at, out float groundY)
    {
        float feet = at.Y - BaseOffset;
        Vector3 origin = new(at.X, feet + settings.StepHeight, at.Z);
        int count = physics.RaycastAll(origin, -Vector3.UnitY, _ground, settings.StepHeight + settings.MaxDrop, settings.WalkableLayers, TriggerFilter.Ignore);
        groundY = 0f;
        bool found = false;
        for (int i = 0; i < count && !found; i++)
        {
            Collider c = _ground[i].Collider;
            // The agent's own colliders and loose dynamic bodies are not ground.
            if (c.Transform.IsChildOf(Transform) || c.AttachedBody is { IsKinematic: false }) continue;
            groundY = _ground[i].Point.Y;
            found = true;
        }
        Array.Clear(_ground);
        return found;
    }

    private float HorizontalDistance()
    {
        if (OwnerOrNull == null) return 0f;
        Vector3 aim = _corner < _corners.Count ? _corners[_corner] : _destination;
        return Flat(aim - Transform.Position).Length() + RouteBeyond(_corner);
    }

    /// <summary>
    /// A corner is behind the agent once it has come within the corner radius, or once it stands past the corner
    /// along the way on from it (it swung wide, or was carried past it before the route was given).
    /// </summary>
    private bool IsBehind(int corner, Vector3 position)
    {
        Vector3 c = _corners[corner];
        Vector3 next = corner + 1 < _corners.Count ? _corners[corner + 1] : _destination;
        Vector3 away = Flat(position - c);
        return away.Length() <= MathF.Max(CornerRadius, 1e-3f) || Vector3.Dot(away, Flat(next - c)) > 0f;
    }

    /// <summary>Ground length of the route from corner <paramref name="from"/> on to the destination (0 when no corner is left).</summary>
    private float RouteBeyond(int from)
    {
        float length = 0f;
        for (int i = from; i < _corners.Count; i++)
            length += Flat((i + 1 < _corners.Count ? _corners[i + 1] : _destination) - _corners[i]).Length();
        return length;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
