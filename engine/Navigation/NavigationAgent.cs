using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Walks its object toward a destination over the walkable ground: it speeds up by its acceleration to its speed,
/// slows down so that it stops within the stopping distance, turns toward where it goes at its angular speed, and
/// keeps its feet on the ground colliders below (stepping up to the step height, down to the allowed drop). Where
/// there is no ground ahead it stops. It goes straight for the destination; there is no path finding around
/// obstacles. Disabled, it stays where it is and keeps its destination.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    private readonly RayHit[] _ground = new RayHit[8];
    [Setting] private float _speed = 3.5f;
    [Setting] private float _acceleration = 8f;
    [Setting] private float _angularSpeed = 120f;
    [Setting] private float _stoppingDistance;
    private Vector3 _destination;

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

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Where the agent heads; setting it gives the agent a destination.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            HasDestination = true;
            RemainingDistance = HorizontalDistance();
        }
    }

    public bool HasDestination { get; private set; }

    /// <summary>Ground distance still to go to the destination (0 without one).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Current walking velocity.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True once the agent is within its stopping distance of the destination and has stopped.</summary>
    public bool HasArrived => HasDestination && RemainingDistance <= StoppingDistance + 1e-3f && Velocity == Vector3.Zero;

    public void SetDestination(Vector3 destination) => Destination = destination;

    public void ResetDestination()
    {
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
        Vector3 to = _destination - position;
        to.Y = 0f;
        float distance = to.Length();
        float toGo = distance - StoppingDistance;
        if (toGo <= 1e-4f)
        {
            Velocity = Vector3.Zero;
            RemainingDistance = distance;
            return;
        }
        Vector3 direction = to / distance;
        // Brake in time: the fastest speed from which the agent can still stop before the stopping distance.
        float desired = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * toGo));
        Vector3 velocity = MathX.MoveTowards(Velocity, direction * desired, Acceleration * dt);
        Vector3 step = velocity * dt;
        if (Vector3.Dot(step, direction) > toGo) step = direction * toGo;

        Vector3 next = position + step;
        if (!FindGround(physics, settings, next, out float groundY))
        {
            Velocity = Vector3.Zero;
            RemainingDistance = distance;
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
        Vector3 left = _destination - next;
        left.Y = 0f;
        RemainingDistance = left.Length();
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
        Vector3 to = _destination - Transform.Position;
        to.Y = 0f;
        return to.Length();
    }
}
