using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>
/// Keeps a world-space element (a label over a runner) turned towards the main camera. A panel's readable side is
/// the one a camera looking along its forward sees, so it is turned to look the way the camera looks at it; turned
/// to look at the camera instead, its text would read mirrored.
/// </summary>
public sealed class UIFacingCamera : Behaviour
{
    private Transform? camTr;
    private Transform _transform = null!;

    [Setting] private float followSpeed = 50f;

    protected override void OnEnable()
    {
        _transform = Transform;
        camTr = SceneCamera.Main?.Transform;
    }

    protected override void OnUpdate()
    {
        if (camTr == null) return;
        var look = Rotation.LookRotation(_transform.Position - camTr.Position, System.Numerics.Vector3.UnitY);
        _transform.Rotation = Rotation.Slerp(_transform.Rotation, look, followSpeed * World.Time.DeltaTime);
    }
}
