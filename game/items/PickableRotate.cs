using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>Spins an item lying on the track about the world up axis, to catch the eye; switched off once it is taken.</summary>
public sealed class PickableRotate : Behaviour
{
    [Setting] private float speedY = 20f;
    [Setting] private bool willRotate = true;

    private Transform? _transform;
    private float _XRot, _ZRot, _TargetRotY;

    protected override void OnStart()
    {
        _transform = Transform;
        var euler = _transform.EulerAngles;
        _XRot = euler.X;
        _TargetRotY = euler.Y;
        _ZRot = euler.Z;
    }

    protected override void OnUpdate()
    {
        if (!willRotate || _transform == null) return;
        _TargetRotY += speedY * World.Time.DeltaTime;
        _transform.Rotation = Rotation.Euler(_XRot, _TargetRotY, _ZRot);
    }
}
