using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Obstacles;

/// <summary>A spinner: turns its part by a fixed step per frame and a speed per second, about any axes, until stopped.</summary>
public sealed class Spin : Behaviour, ISettingsCheck
{
    [Setting] private Transform? _TransformToRotate;
    [Setting] private bool _ShouldRotateFull = true;
    [Setting] private Vector3 _RotAxisInfo;
    [Setting] private Vector3 _RotSpeed;

    private Vector3 _TargetRot;

    public bool IsSpinning => _ShouldRotateFull;

    public string? SettingsProblem()
        => _TransformToRotate == null ? "has no part to turn"
            : !IsFinite(_RotAxisInfo) || !IsFinite(_RotSpeed) ? "has an unreadable turn" : null;

    protected override void OnStart()
    {
        if (!MotionCycle.Report(this, SettingsProblem()))
        {
            _ShouldRotateFull = false;
            return;
        }
        _TargetRot = _TransformToRotate!.EulerAngles;
    }

    protected override void OnUpdate()
    {
        if (!_ShouldRotateFull || _TransformToRotate == null) return;
        Vector3 r = _TargetRot + _RotAxisInfo + _RotSpeed * World.Time.DeltaTime;
        // Kept within a turn, so a spinner left running for minutes keeps its precision; the pose is the same.
        _TargetRot = new Vector3(Wrap(r.X), Wrap(r.Y), Wrap(r.Z));
        _TransformToRotate.Rotation = Rotation.Euler(_TargetRot);
    }

    public void StopAnimation() => _ShouldRotateFull = false;

    private static float Wrap(float degrees) => degrees - 360f * MathF.Floor(degrees / 360f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
