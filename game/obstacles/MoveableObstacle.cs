/*
 * Moves a transform toward the current target each frame and swaps the target on arrival. OnStart
 * aims at the end point first and switches movement off when the settings fail, which OnUpdate
 * then obeys. The target's position is read afresh each frame, so an end point that moves is
 * followed.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Obstacles;

/// <summary>A block that slides back and forth between two points at a steady speed.</summary>
public sealed class MoveableObstacle : Behaviour, ISettingsCheck
{
    [Setting] private bool _ShouldMove;
    [Setting] private float _MoveSpeed;
    [Setting] private Transform? _MovingTransform;
    [Setting] private Transform? _StartTransform;
    [Setting] private Transform? _EndTransform;

    private Transform? _TargetTransform;

    public Transform? TargetTransform => _TargetTransform;

    public string? SettingsProblem()
    {
        if (!_ShouldMove) return null;
        if (_MovingTransform == null || _StartTransform == null || _EndTransform == null) return "needs its moving part and both end points";
        return float.IsFinite(_MoveSpeed) && _MoveSpeed > 0f ? null : "has a speed that is not above zero";
    }

    protected override void OnStart()
    {
        _TargetTransform = _EndTransform;
        if (!MotionCycle.Report(this, SettingsProblem())) _ShouldMove = false;
    }

    protected override void OnUpdate()
    {
        if (!_ShouldMove || _MovingTransform == null || _TargetTransform == null || _StartTransform == null || _EndTransform == null) return;
        Vector3 target = _TargetTransform.Position;
        Vector3 at = MathX.MoveTowards(_MovingTransform.Position, target, _MoveSpeed * World.Time.DeltaTime);
        _MovingTransform.Position = at;
        // The exact comparison relies on MoveTowards returning the target itself once the step
        // covers the remaining distance.
        if (at != target) return;
        float toStart = Vector3.Distance(target, _StartTransform.Position);
        float toEnd = Vector3.Distance(target, _EndTransform.Position);
        // The farther point comes next: on reaching the end with the start 6 away, 6 > 0 picks the
        // start.
        _TargetTransform = toStart > toEnd ? _StartTransform : _EndTransform;
    }
}
