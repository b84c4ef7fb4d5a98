using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Game.Movement;

/// <summary>A turn trigger: an entering runner turns to a fixed heading over a fixed time.</summary>
public sealed class PathSystem : Behaviour
{
    [Setting] private float _TargetRotY;
    [Setting] private float _Speed;

    private RunnerCharacterControl? _RunChCon;

    public RunnerCharacterControl? LastRunner => _RunChCon;

    protected override void OnTriggerEnter(Collider other)
    {
        OrbEntity? entity = other.SceneObject.GetComponent<OrbEntity>();
        if (entity == null) return;
        RunnerCharacterControl? runner = entity.GetComponent<RunnerCharacterControl>();
        if (runner == null) return;
        _RunChCon = runner;
        runner.FollowPath(_TargetRotY, 0f, _Speed);
    }
}
