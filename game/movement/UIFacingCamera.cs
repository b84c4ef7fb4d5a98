using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>Keeps a world-space element (a label over a runner) turned towards the main camera.</summary>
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
        var look = Rotation.LookRotation(camTr.Position - _transform.Position, System.Numerics.Vector3.UnitY);
        _transform.Rotation = Rotation.Slerp(_transform.Rotation, look, followSpeed * World.Time.DeltaTime);
    }
}
