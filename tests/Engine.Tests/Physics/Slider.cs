using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

/// <summary>Moves its object by a fixed amount every frame, as an animation would.</summary>
public sealed class Slider : Behaviour
{
    public Vector3 PerFrame { get; set; }

    protected internal override void OnUpdate() => Transform.LocalPosition += PerFrame;
}
