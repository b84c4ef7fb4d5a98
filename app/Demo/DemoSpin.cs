using System.Numerics;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>Turns its object about the vertical axis and bobs it, so the demo's gears look alive.</summary>
internal sealed class DemoSpin : Behaviour
{
    public float DegreesPerSecond = 90f;
    public float Bob = 0.15f;
    private Vector3 _rest;

    protected override void OnStart() => _rest = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        Transform.Rotate(Vector3.UnitY, DegreesPerSecond * World.Time.DeltaTime, Space.World);
        float t = World.Time.TimeSinceStart * 3f + _rest.Z;
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(t) * Bob, 0f);
    }
}
