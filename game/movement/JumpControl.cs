using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.Game.Movement;

/// <summary>
/// Launches its runner when a pad asks, tracks the rising phase, detects the landing with a ground ray and tells the
/// rest of the character through its two events. The fall is the rigid body's gravity, so a flight is a plain
/// ballistic arc that a designer can place the landing under (<see cref="JumpDesc.FlightTime"/>).
/// </summary>
public sealed class JumpControl : Behaviour
{
    /// <summary>No landing is looked for this soon after take-off, so the pad's own ground does not end the jump.</summary>
    internal const float LandingBlindTime = 0.5f;

    [Setting] private LayerSet m_groundMask = LayerSet.All;

    private readonly RayHit[] _hits = new RayHit[4];
    private RunnerCharacterControl? charCon;
    private RigidBody? rgd;
    private Transform? _transform;
    private NavigationAgent? ai_agent;
    private bool isPlayer;
    private bool isGrounded;
    private bool isJumping;
    private bool wasJumping;
    private JumpDesc? jumpDesc;
    private float jumpTimer;
    private float jumpTimerForConstantMode;
    private float _mTimer;
    private Action? OnDoneJump;

    /// <summary>Time since the rising phase ended without ground under the runner; a path move restarts it.</summary>
    internal float timer;

    public EditorEvent<MotionClip?, MotionClip?>? OnStartJumpAnimation;
    public EditorEvent<MotionClip?>? OnCompleteJump;

    public bool IsJumping => isJumping;

    /// <summary>A jump has taken off and its landing has not been detected yet.</summary>
    public bool IsInAir => wasJumping;

    public JumpDesc? JumpDesc => jumpDesc;

    protected override void OnStart()
    {
        wasJumping = false;
        isGrounded = true;
        isJumping = false;
        timer = 0f;
        charCon = GetComponentInChildren<RunnerCharacterControl>() ?? GetComponentInParent<RunnerCharacterControl>();
        if (charCon == null)
        {
            World.Log.Error("Jump control requires Character control to work!");
            return;
        }
        isPlayer = charCon.IsPlayer;
        rgd = charCon.GetComponentInChildren<RigidBody>();
        if (rgd == null) World.Log.Error("Jump control requires Rigidbody to work!");
        _transform = charCon.Transform;
        ai_agent = charCon.GetComponentInChildren<NavigationAgent>(includeInactive: true);
        if (!isPlayer && ai_agent == null) World.Log.Error("AI control needs navmesh agent to move!");
    }

    /// <summary>Starts a jump unless one is rising or a path move carries the runner.</summary>
    public void MakeJump(JumpDesc desc, Action? onDoneJump)
    {
        if (desc == null || charCon == null || rgd == null) return;
        if (isJumping || charCon.isMovingKinematically) return;
        jumpDesc = desc;
        isJumping = true;
        jumpTimer = 0f;
        jumpTimerForConstantMode = 0f;
        _mTimer = 0f;
        if (!isPlayer && ai_agent != null) ai_agent.Enabled = false;
        Vector3 v = rgd.Velocity;
        float up = float.IsFinite(desc.InitialJumpVelocity) ? desc.InitialJumpVelocity : 0f;
        rgd.Velocity = new Vector3(v.X, up, v.Z);
        OnDoneJump = onDoneJump;
        if (desc.JumpClip != null) OnStartJumpAnimation?.Invoke(desc.JumpClip, desc.StartJumpClip);
        wasJumping = true;
    }

    protected override void OnUpdate()
    {
        if (jumpDesc == null || charCon == null || rgd == null || _transform == null) return;
        float dt = World.Time.DeltaTime;
        if (wasJumping) _mTimer += dt;
        float vy = rgd.Velocity.Y;

        // Blind only in the first moments of a jump; on the ground between jumps the ray looks, so the reported
        // vertical speed is 0 there rather than a landing speed.
        bool hit = (!wasJumping || _mTimer > LandingBlindTime) && GroundBelow();

        if (hit && !isGrounded && wasJumping) Land();
        isGrounded = hit;

        float vertical;
        if (isJumping)
        {
            timer = 0f;
            if (jumpDesc.UseGravityForJump)
            {
                jumpTimer += dt;
                vertical = vy - jumpDesc.GravityForJump * jumpTimer;
                if (vertical < 0f) EndRisingPhase();
            }
            else
            {
                jumpTimerForConstantMode += dt;
                vertical = vy;
                if (jumpTimerForConstantMode > jumpDesc.ConstantJumpTime) EndRisingPhase();
            }
        }
        else
        {
            timer = hit ? 0f : timer + dt;
            if (jumpDesc.UseGravityForLanding)
            {
                vertical = vy - jumpDesc.GravityForLanding * timer;
                if (jumpDesc.UseSpeedCapForLanding) vertical = MathF.Max(vertical, -jumpDesc.MinLandingSpeed);
            }
            else
            {
                vertical = -jumpDesc.ConstantLandingSpeed;
            }
        }
        if (hit) vertical = 0f;
        // Reported, not applied: the body's own gravity keeps the flight the arc the level was laid out for.
        charCon.CharacterVerticalVelocity = vertical;
    }

    /// <summary>The ground ray, 1.3 × the runner's size down from its feet; the runner's own colliders are not ground.</summary>
    private bool GroundBelow()
    {
        int count = World.GetSystem<PhysicsWorld>().RaycastAll(_transform!.Position, -_transform.Up, _hits, 1.3f * charCon!.CharacterSize, m_groundMask, TriggerFilter.Ignore);
        bool found = false;
        for (int i = 0; i < count && !found; i++) found = !_hits[i].Collider.Transform.IsChildOf(_transform);
        Array.Clear(_hits);
        return found;
    }

    private void Land()
    {
        if (!isPlayer) charCon!.SendAgentTo(charCon.AI_NavmeshTarget ?? charCon.StartTargetForAI, keepPace: true);
        OnCompleteJump?.Invoke(jumpDesc!.EndJumpClip);
        FXUIController.Instance?.PlayJumpLandingFx(Transform.Position);
        _mTimer = 0f;
        wasJumping = false;
    }

    private void EndRisingPhase()
    {
        isJumping = false;
        jumpTimer = 0f;
        jumpTimerForConstantMode = 0f;
        Action? done = OnDoneJump;
        OnDoneJump = null;
        done?.Invoke();
    }
}
