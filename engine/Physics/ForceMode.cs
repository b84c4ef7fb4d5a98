namespace GearRun.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>Metres per second squared over the next physics step; mass does not matter.</summary>
    Acceleration = 1,

    /// <summary>A kick in newton-seconds, at once; mass matters.</summary>
    Impulse = 2,

    /// <summary>A change of velocity in metres per second, at once; mass does not matter.</summary>
    VelocityChange = 3,
}
