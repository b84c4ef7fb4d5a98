using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>
/// A designer's jump, embedded in each pad: the take-off speed, how the rising phase ends, and the clips to show.
/// The landing values only feed the runner's reported vertical speed; the fall itself is the rigid body's gravity.
/// </summary>
[Storable]
public sealed class JumpDesc
{
    [Setting] internal MotionClip? jumpClip;
    [Setting] internal MotionClip? startJumpClip;
    [Setting] internal MotionClip? endJumpClip;
    [Setting] internal float m_gravityForLanding = 2f;
    [Setting] internal bool m_useGravityForLanding;
    [Setting] internal bool m_useSpeedCapForLanding;
    [Setting] internal float m_minLandingSpeed = 15f;
    [Setting] internal float m_constantLandingSpeed = 20f;
    [Setting] internal float m_gravityForJump = 2f;
    [Setting] internal bool m_useGravityForJump = true;
    [Setting] internal bool m_canMakeJumpInSky;
    [Setting] internal float m_initialJumpVelocity = 20f;
    [Setting] internal float m_constantJumpTime = 0.25f;

    public MotionClip? JumpClip => jumpClip;
    public MotionClip? StartJumpClip => startJumpClip;
    public MotionClip? EndJumpClip => endJumpClip;
    public float GravityForLanding => m_gravityForLanding;
    public bool UseGravityForLanding => m_useGravityForLanding;
    public bool UseSpeedCapForLanding => m_useSpeedCapForLanding;
    public float MinLandingSpeed => m_minLandingSpeed;
    public float ConstantLandingSpeed => m_constantLandingSpeed;
    public float GravityForJump => m_gravityForJump;
    public bool UseGravityForJump => m_useGravityForJump;
    public bool CanMakeJumpInSky => m_canMakeJumpInSky;
    public float InitialJumpVelocity => m_initialJumpVelocity;
    public float ConstantJumpTime => m_constantJumpTime;

    /// <summary>
    /// Seconds from take-off until the flight comes down to <paramref name="drop"/> metres below the take-off
    /// height (negative: above it) under <paramref name="gravity"/> (metres per second squared, positive down);
    /// 0 when it never gets there. This is where a designer puts the landing: forward speed × this time ahead.
    /// </summary>
    public float FlightTime(float gravity, float drop)
    {
        if (!(gravity > 0f)) return 0f;
        float v = m_initialJumpVelocity;
        float d = v * v + 2f * gravity * drop;
        return d < 0f ? 0f : (v + MathF.Sqrt(d)) / gravity;
    }

    /// <summary>Height above the take-off point <paramref name="t"/> seconds after take-off.</summary>
    public float HeightAt(float t, float gravity) => m_initialJumpVelocity * t - 0.5f * gravity * t * t;
}
