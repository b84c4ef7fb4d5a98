using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;

namespace GearRun.Game.Movement;

/// <summary>
/// Moves a runner along the track. The player is driven through its rigid body's velocity (a ramped forward speed and
/// a sideways speed from finger drags), with a visual child turned to face the way it goes; computer-driven runners
/// are moved by their navigation agent, which this starts and gives its speed. Walls tagged "side" slow or block it.
/// </summary>
public sealed class RunnerCharacterControl : Behaviour, IDebugDrawer
{
    public const string sideTag = "side";

    /// <summary>How fast a fallen runner's way over the ground dies away (per second, exponential).</summary>
    private const float FallDrag = 6f;

    /// <summary>How fast the water takes a runner's fall (per second, exponential) and the pace it sinks at then.</summary>
    private const float WaterDrag = 16f;
    private const float SinkSpeed = 1.2f;

    /// <summary>How far under the surface a runner's feet come to rest: its head is well under by then.</summary>
    public const float SinkDepth = 2.5f;

    [Setting] private bool isPlayer = true;
    [Setting] private LayerSet sideObstacleMask = LayerSet.All;
    [Setting] private float idleToRunStartTime = 1.5f;
    [Setting] private float characterSize = 1.567996f;
    [Setting] private float movementSpeedMultiplier = 1f;
    [Setting] private float m_AI_forwardSpeedMin = 20f;
    [Setting] private float m_AI_forwardSpeedMax = 25f;
    [Setting] private float m_forwardSpeed = 20f;
    [Setting] private float m_sideSpeed = 10f;
    [Setting] private float m_sideAdjustMultiplier = 1.5f;
    [Setting] private float m_sideLerpAmount = 1.5f;
    [Setting] private float m_forwardLerpAmount = 1.5f;
    [Setting] private float m_PC_Amount = 0.7f;
    [Setting] private Transform? startOrienter;
    [Setting] private Transform? AI_StartTarget;
    [Setting] private float lookAtSpeed = 4f;
    [Setting] private Transform? rotationGroup;
    [Setting] private bool shouldOrientFirst = false;
    [Setting] private float orientationSpeed = 4f;
    [Setting] private bool drawGizmos = false;

    private float sideDelta;
    private float colliderSideFactor = 1f;
    private float colliderForwardFactor = 1f;
    private bool hasObstacleOnSide;
    private bool hasObstacleAhead;
    /// <summary>The physics step in which the body last met a wall head-on (see <see cref="SideAdjust"/>); -1 before any.</summary>
    private int headOnStep = -1;
    /// <summary>The physics step in which the body last pressed into a face of the ground (see <see cref="AdjustToContact"/>); -1 before any.</summary>
    private int groundFaceStep = -1;
    private bool isDead;
    private bool landedFromFall;
    private bool isOutOfRace;
    private float waterSurface = float.NaN;
    private bool underWater;
    private float cachedSpeedMultiplier;
    private bool activateControl;
    private ActivationRestrictionMode activationMode = ActivationRestrictionMode.RestrictAll;
    private Vector3 storedVelocityForRestriction;
    private bool startTapped;
    private bool tapping;
    private Vector3 mDir;
    private RigidBody? rgd;
    private Transform _transform = null!;
    private NavigationAgent? ai_agent;
    private JumpControl? jumpCon;
    private StrengthUI? _StrUi;
    private readonly List<Vector3> _agentRoute = new();

    /// <summary>A path move is carrying the character; written by the path control.</summary>
    internal bool isMovingKinematically;

    /// <summary>Vertical speed written by the jump control.</summary>
    internal float CharacterVerticalVelocity;

    /// <summary>Next destination of a computer-driven runner after a path or a jump.</summary>
    internal Transform? AI_NavmeshTarget;

    /// <summary>Master switch of the per-frame work; the level end clears it.</summary>
    public bool IsSlideControllerActive = true;

    public EditorEvent? OnStartOrienting;
    public EditorEvent? OnStartRunning;

    public bool IsDead => isDead;

    /// <summary>A path is carrying the runner: it may pass below the road (a dip) without falling.</summary>
    public bool IsOnPath => isMovingKinematically;
    public bool HasObstacleOnSide => hasObstacleOnSide;
    public bool HasObstacleAhead => hasObstacleAhead;
    public float IdleToRunStartTime => idleToRunStartTime;
    internal bool IsPlayer => isPlayer;
    internal float CharacterSize => characterSize;
    internal Transform? StartTargetForAI => AI_StartTarget;
    public bool StartTapped => startTapped;
    public float SideDelta => sideDelta;
    public bool DrawGizmos => drawGizmos;

    public float MovementSpeedMultiplier
    {
        get => movementSpeedMultiplier;
        set
        {
            movementSpeedMultiplier = value;
            cachedSpeedMultiplier = value;
        }
    }

    protected override void OnStart()
    {
        _StrUi = GetComponent<StrengthUI>();
        isDead = false;
        landedFromFall = false;
        IsSlideControllerActive = true;
        _transform = Transform;
        CharacterVerticalVelocity = 0f;
        isMovingKinematically = false;
        startTapped = false;
        waterSurface = float.NaN;
        underWater = false;

        rgd = GetComponent<RigidBody>();
        if (rgd != null)
        {
            rgd.Velocity = Vector3.Zero;
            rgd.DetectionMode = DetectionMode.ContinuousDynamic;
            rgd.IsKinematic = false;
        }
        colliderSideFactor = 1f;
        colliderForwardFactor = 1f;
        activateControl = true;

        if (!isPlayer)
        {
            ai_agent = GetComponentInChildren<NavigationAgent>(includeInactive: true);
            if (ai_agent == null)
            {
                World.Log.Error("AI control needs navmesh agent to move!");
            }
            else
            {
                ai_agent.Enabled = false;
                ai_agent.Speed = World.Random.Range(m_AI_forwardSpeedMin, m_AI_forwardSpeedMax);
            }
        }
        jumpCon = GetComponentInChildren<JumpControl>();
    }

    protected override void OnEnable() => World.GetSystem<DebugDrawing>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

    protected override void OnUpdate()
    {
        if (rgd == null) return;
        if (IsInWater)
        {
            Sink();
            return;
        }
        if (!IsSlideControllerActive) return;
        if (isDead)
        {
            rgd.Velocity = Vector3.Zero;
            return;
        }
        if (isPlayer && FXUIController.Instance is { IsFallenPlayer: true })
        {
            Drop();
            return;
        }

        InputState input = World.Input;
        // Enter (a gamepad's A) taps too.
        if ((input.GetPointerDown(0) || input.GetPointerDown(1) || input.GetKeyDown(Key.Enter)) && !startTapped)
        {
            startTapped = true;
            OnStartTap();
        }
        else if (!startTapped)
        {
            return;
        }

        if (isMovingKinematically) return;
        if (activationMode == ActivationRestrictionMode.RestrictAll && !activateControl)
        {
            rgd.Velocity = storedVelocityForRestriction;
            return;
        }

        ReadSteering(input);

        float dt = World.Time.DeltaTime;
        Vector3 v = _transform.InverseTransformDirection(rgd.Velocity);
        float side = MathX.Lerp(v.X, m_sideSpeed * sideDelta * colliderSideFactor, m_sideLerpAmount * 50f * dt);
        float forwardFactor = IsHeldOnGroundFace ? 0f : colliderForwardFactor;
        float fwd = MathX.Lerp(v.Z, m_forwardSpeed * forwardFactor * movementSpeedMultiplier, m_forwardLerpAmount * 50f * dt);
        if (!activateControl && activationMode == ActivationRestrictionMode.RestrictForward) fwd = 0f;

        if (isPlayer)
        {
            // The sideways speed drops at once when the finger stops or lifts.
            if (MathX.Approximately(sideDelta, 0f)) side = 0f;
        }
        else
        {
            // The navigation agent moves computer-driven runners along the track. In the air its agent is off from
            // take-off to landing, so the forward speed is set here, at the pace the agent ran: without it the
            // runner would drop straight down once the rising phase ended.
            side = 0f;
            if (jumpCon != null && (jumpCon.IsJumping || jumpCon.IsInAir))
            {
                float pace = ai_agent != null ? ai_agent.Speed : m_forwardSpeed * movementSpeedMultiplier;
                fwd = MathX.Lerp(v.Z, pace * forwardFactor, m_forwardLerpAmount * 50f * dt);
            }
            else
            {
                fwd = 0f;
            }
        }

        Vector3 w = _transform.TransformDirection(new Vector3(side, v.Y, fwd));
        rgd.Velocity = new Vector3(w.X, rgd.Velocity.Y, w.Z);

        mDir = new Vector3(side, v.Y, fwd);
        mDir.X = MathX.Lerp(side, 0f, dt * 7f);
        Vector3 d = _transform.TransformDirection(mDir);
        d.Y = 0f;
        if (MathX.Approximately(d.Length(), 0f) || rotationGroup == null) return;
        d = Vector3.Normalize(d);
        rotationGroup.Rotation = Rotation.Slerp(rotationGroup.Rotation, Rotation.LookRotation(d, Vector3.UnitY), lookAtSpeed * dt);
    }

    /// <summary>
    /// Off the road the steering is over: the way ahead fades out within a few tenths of a second and gravity takes
    /// the body, so it drops where it left the road instead of carrying on under it or into the far side of a gap.
    /// </summary>
    private void Drop()
    {
        Vector3 v = rgd!.Velocity;
        float keep = MathF.Exp(-FallDrag * World.Time.DeltaTime);
        rgd.Velocity = new Vector3(v.X * keep, v.Y, v.Z * keep);
        // Down on the land (or a pit's floor): it stops falling and lies where it came down.
        if (!landedFromFall && v.Y > -0.05f && v.Y < 0.05f && rgd.Velocity.LengthSquared() < 0.25f)
        {
            landedFromFall = true;
            GetComponent<CharacterAnimationControl>()?.PlayFallenAnimation();
        }
    }

    /// <summary>A runner that dropped into water: it splashed as it went in and sinks.</summary>
    public bool IsInWater => !float.IsNaN(waterSurface);

    /// <summary>Down in water, its feet at <see cref="SinkDepth"/> under the surface: out of sight.</summary>
    public bool IsUnderWater => underWater;

    /// <summary>
    /// The runner dropped into water whose surface is at <paramref name="surface"/>: from now on it sinks instead of
    /// falling. False if it is in water already (one splash per fall).
    /// </summary>
    public bool EnterWater(float surface)
    {
        if (IsInWater) return false;
        waterSurface = surface;
        return true;
    }

    /// <summary>
    /// The water takes the fall within a few tenths of a second and the runner goes under at a slow pace, in the
    /// splash it made; once its head is well under it stays where it is.
    /// </summary>
    private void Sink()
    {
        if (underWater) return;
        if (_transform.Position.Y <= waterSurface - SinkDepth)
        {
            underWater = true;
            rgd!.Velocity = Vector3.Zero;
            rgd.IsKinematic = true;
            return;
        }
        Vector3 v = rgd!.Velocity;
        float keep = MathF.Exp(-WaterDrag * World.Time.DeltaTime);
        rgd.Velocity = new Vector3(v.X * keep, -SinkSpeed + (v.Y + SinkSpeed) * keep, v.Z * keep);
    }

    private void ReadSteering(InputState input)
    {
        sideDelta = 0f;
        if (input.GetKey(Key.LeftArrow)) sideDelta = -m_PC_Amount;
        else if (input.GetKey(Key.RightArrow)) sideDelta = m_PC_Amount;

        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Moved) continue;
            sideDelta = touch.DeltaPosition.X / input.ScreenWidth * 50f;
            break;
        }

        tapping = input.GetPointer(0) || input.GetPointer(1);
        if (!tapping) sideDelta = 0f; // arrow keys steer only while a button is held
    }

    private void OnStartTap()
    {
        _StrUi?.EnableStrUiBox(true);
        FXUIController.Instance?.DeactivateSlideInstruction();
        cachedSpeedMultiplier = movementSpeedMultiplier;

        if (shouldOrientFirst)
        {
            OnStartOrienting?.Invoke();
            StartRoutine(KeepOrienting(StartRunning));
        }
        else
        {
            StartRunning();
        }

        if (!isPlayer && ai_agent != null && AI_StartTarget != null)
        {
            SendAgentTo(AI_StartTarget);
            ai_agent.Speed = World.Random.Range(m_AI_forwardSpeedMin, m_AI_forwardSpeedMax);
        }
    }

    /// <summary>
    /// Switches a computer-driven runner's agent on and sends it to <paramref name="target"/> (its start target when
    /// none is given). A target carrying a <see cref="Waypoint"/> is reached through that route's points first, so a
    /// designer can lead runners round a bend.
    /// </summary>
    internal void SendAgentTo(Transform? target, bool keepPace = false)
    {
        if (isPlayer || ai_agent == null || isDead || isOutOfRace) return;
        target ??= AI_StartTarget;
        ai_agent.Enabled = true;
        // Back from a jump or a path the runner goes on at its running pace instead of starting from a standstill.
        if (keepPace) ai_agent.Velocity = MathX.NormalizedOrZero(new Vector3(_transform.Forward.X, 0f, _transform.Forward.Z)) * ai_agent.Speed;
        if (target == null || target.SceneObject.IsDestroyed) return;
        Waypoint? route = target.SceneObject.GetComponent<Waypoint>();
        if (route == null)
        {
            ai_agent.SetDestination(target.Position);
            return;
        }
        route.GetPositions(_agentRoute);
        ai_agent.SetRoute(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_agentRoute), target.Position);
    }

    /// <summary>The reach of the runner: a magenta ray along world right, its size long.</summary>
    public void DrawDebug(DebugDrawing drawing)
    {
        if (drawGizmos) drawing.Ray(Transform.Position, Vector3.UnitX * characterSize, new Colour(1f, 0f, 1f));
    }

    private void StartRunning()
    {
        movementSpeedMultiplier = 0f;
        StartRoutine(RaiseSpeedMultiplierGradually());
        OnStartRunning?.Invoke();
    }

    private IEnumerator KeepOrienting(Action done)
    {
        Vector3 facing = startOrienter?.Forward ?? _transform.Forward;
        Quaternion q = Rotation.LookRotation(facing, Vector3.UnitY);
        while (true)
        {
            _transform.Rotation = Rotation.Slerp(_transform.Rotation, q, orientationSpeed * World.Time.DeltaTime);
            if (Rotation.Angle(_transform.Rotation, q) <= 0.02f) break;
            yield return null;
        }
        _transform.Rotation = q;
        done();
    }

    /// <summary>From 0 the multiplier reaches its target after 4 × <see cref="idleToRunStartTime"/> seconds.</summary>
    private IEnumerator RaiseSpeedMultiplierGradually()
    {
        while (true)
        {
            movementSpeedMultiplier += World.Time.DeltaTime * (cachedSpeedMultiplier / idleToRunStartTime * 0.25f);
            if (movementSpeedMultiplier >= cachedSpeedMultiplier)
            {
                movementSpeedMultiplier = cachedSpeedMultiplier;
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnContactBegin(Contact contact) => AdjustToContact(contact);

    protected override void OnContactPersist(Contact contact) => AdjustToContact(contact);

    protected override void OnContactEnd(Contact contact)
    {
        if (!contact.SceneObject.CompareTag(sideTag)) return;
        colliderSideFactor = 1f;
        colliderForwardFactor = 1f;
    }

    /// <summary>
    /// Walls tagged "side" slow or block the runner (<see cref="SideAdjust"/>). The ground is met from above, except
    /// by a runner that came down short of a road, below its top (a jump over a gap that fell short): pushing on into
    /// that front face, the friction of the push would hold it there for good, above the fall zone. So for as long
    /// as it presses into a face of the ground head-on it has no forward speed, and it drops off the face.
    /// </summary>
    private void AdjustToContact(Contact contact)
    {
        if (contact.SceneObject.CompareTag(sideTag))
        {
            SideAdjust(contact);
        }
        else if (contact.SceneObject.Layer == GameLayers.Of(World).Ground
            && IsHeadOn(contact, MathX.NormalizedOrZero(Transform.TransformDirection(new Vector3(0f, 0f, m_forwardSpeed)))))
        {
            groundFaceStep = World.GetSystem<PhysicsWorld>().StepCount;
        }
    }

    /// <summary>The body pressed into a face of the ground in the last physics step.</summary>
    private bool IsHeldOnGroundFace => groundFaceStep >= 0 && groundFaceStep == World.GetSystem<PhysicsWorld>().StepCount;

    /// <summary>
    /// The contact's face is turned against the way ahead within the contact's friction cone: a push ahead cannot
    /// slide the body off it, and friction holds the body where it is.
    /// </summary>
    private static bool IsHeadOn(Contact contact, Vector3 aheadDir)
    {
        float friction = 0.5f * (contact.Collider.Friction + contact.ThisCollider.Friction);
        return Vector3.Dot(contact.Normal, aheadDir) < -1f / MathF.Sqrt(1f + friction * friction);
    }

    private void SideAdjust(Contact contact)
    {
        PhysicsWorld physics = World.GetSystem<PhysicsWorld>();
        Vector3 origin = Transform.Position;
        float reach = 2f * characterSize;
        Vector3 sideDir = MathX.NormalizedOrZero(Transform.TransformDirection(new Vector3(m_sideSpeed * sideDelta, 0f, 0f)));
        Vector3 aheadDir = MathX.NormalizedOrZero(Transform.TransformDirection(new Vector3(0f, 0f, m_forwardSpeed)));
        // A wall end the body runs into head-on is ahead even when the ray from the middle of its feet passes beside
        // it (the body's edge caught the end face, as at a road's first metre after a bend). Kept on, the forward
        // speed pins the body to that face, and the friction of that push takes all of the sideways speed: no
        // steering would get it off. Head-on is a face the push cannot slide the body off by itself, one turned
        // against the way ahead within the contact's friction cone; a face met more glancingly turns the body
        // round it, as before. Another wall touched in the same step does not clear it.
        if (IsHeadOn(contact, aheadDir)) headOnStep = physics.StepCount;
        hasObstacleOnSide = sideDir != Vector3.Zero && physics.Raycast(origin, sideDir, out _, reach, sideObstacleMask);
        hasObstacleAhead = aheadDir != Vector3.Zero
            && (headOnStep == physics.StepCount || physics.Raycast(origin, aheadDir, out _, reach, sideObstacleMask));

        (colliderSideFactor, colliderForwardFactor) = (hasObstacleAhead, hasObstacleOnSide) switch
        {
            (true, true) => (0f, 0f),
            (true, false) => (m_sideAdjustMultiplier, 0f),
            (false, true) => (0f, 1f),
            _ => (1f, 1f),
        };
    }

    public void SetPhysicsMovementRestriction(bool value, ActivationRestrictionMode mode)
    {
        activationMode = mode;
        activateControl = value;
        if (mode == ActivationRestrictionMode.RestrictAll && value && rgd != null)
        {
            storedVelocityForRestriction = rgd.Velocity;
            rgd.Velocity = Vector3.Zero;
        }
    }

    public void SetPhysicsRestrictionAll()
    {
        if (rgd != null) rgd.Constraints = BodyConstraints.FreezeAll;
    }

    /// <summary>How long a rival that fell off the track goes on falling before it is taken out of the level.</summary>
    public const float OutOfRaceSeconds = 1.5f;

    /// <summary>Whether this rival fell off the track and is out of the race.</summary>
    public bool IsOutOfRace => isOutOfRace;

    /// <summary>
    /// A computer-driven runner that fell off the track is out of the race: its agent and controls let go so it
    /// drops, and it is switched off once <see cref="OutOfRaceSeconds"/> have passed. False for the player, or a
    /// rival already out.
    /// </summary>
    public bool LeaveRace()
    {
        if (isPlayer || isOutOfRace) return false;
        isOutOfRace = true;
        IsSlideControllerActive = false;
        if (ai_agent != null) ai_agent.Enabled = false;
        if (rgd != null) rgd.IsKinematic = false;
        StartRoutine(TakeOutOfLevel());
        return true;
    }

    private IEnumerator TakeOutOfLevel()
    {
        yield return Wait.Seconds(OutOfRaceSeconds);
        // A rival in water is taken out once it has gone under, not in the middle of its splash.
        while (IsInWater && !underWater) yield return null;
        SceneObject.SetActive(false);
    }

    public void MakeDead()
    {
        movementSpeedMultiplier = 0f;
        isDead = true;
        if (rgd != null) rgd.IsKinematic = true;
        if (ai_agent != null) ai_agent.Enabled = false;
    }

    public void ResetRot(bool _gradually)
    {
        if (rotationGroup == null) return;
        rotationGroup.Rotation = _gradually
            ? Rotation.Slerp(rotationGroup.Rotation, Quaternion.Identity, World.Time.DeltaTime * 5f)
            : Quaternion.Identity;
    }

    /// <summary>Turns the character to a yaw by a tween; a second call replaces the first. <paramref name="_Time"/> is unused.</summary>
    public void FollowPath(float _TargetRotY, float _Time, float _speed)
    {
        Tween.Kill(this);
        Tween.Rotate(Transform, new Vector3(0f, _TargetRotY, 0f), _speed).WithId(this);
    }
}
