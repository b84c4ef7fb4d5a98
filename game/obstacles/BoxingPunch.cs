/*
 * Drives one transform back and forth between two set positions with a looping tween. OnStart
 * checks the settings and, if they pass, schedules Animate after the first wait; Animate then
 * builds one endless sequence tagged with this object. IsCycling and StopAnimation reach that
 * sequence through the same tag.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Obstacles;

/// <summary>A boxing glove that punches out across the track and pulls back, forever, after a first wait.</summary>
public sealed class BoxingPunch : Behaviour, ISettingsCheck
{
    [Setting] private Transform? _AnimateTr;
    [Setting] private bool _ChangeInLocalPos = true;
    [Setting] private Vector3 _InitialPos;
    [Setting] private Vector3 _FinalPos;
    [Setting] private float _InitialDelay;
    [Setting] private float _TimeForInitialToFinal;
    [Setting] private float _TimeForFinalToInitial;
    [Setting] private float _TimeForMiddleGap;
    [Setting] private float _TimeForInitialGap;

    /// <summary>
    /// Needed beside Tween.Kill: during the first wait there is no sequence yet to kill, so Animate
    /// checks this flag when its delayed call arrives.
    /// </summary>
    private bool _Stopped;

    public bool IsCycling => Tween.IsRunning(this);

    public string? SettingsProblem()
        => MotionCycle.Problem(_AnimateTr, _InitialDelay, _TimeForInitialToFinal, _TimeForFinalToInitial, _TimeForMiddleGap, _TimeForInitialGap)
           ?? (IsFinite(_InitialPos) && IsFinite(_FinalPos) ? null : "has an unreadable position");

    protected override void OnStart()
    {
        if (MotionCycle.Report(this, SettingsProblem())) CallLater(nameof(Animate), _InitialDelay);
    }

    private void Animate()
    {
        if (_Stopped || _AnimateTr == null) return;
        Transform glove = _AnimateTr;
        Tween punch = _ChangeInLocalPos ? Tween.MoveLocal(glove, _FinalPos, _TimeForInitialToFinal) : Tween.Move(glove, _FinalPos, _TimeForInitialToFinal);
        Tween back = _ChangeInLocalPos ? Tween.MoveLocal(glove, _InitialPos, _TimeForFinalToInitial) : Tween.Move(glove, _InitialPos, _TimeForFinalToInitial);
        // One loop is gap, punch, gap, return: gaps of 1 and 0.5 s with moves of 0.2 and 0.3 s
        // repeat every 2 s.
        Tween.Sequence()
            .Append(punch.WithDelay(_TimeForInitialGap))
            .Append(back.WithDelay(_TimeForMiddleGap))
            .WithLoops(-1)
            .WithId(this);
    }

    /// <summary>Stops where it is; a start still waiting is called off as well.</summary>
    public void StopAnimation()
    {
        _Stopped = true;
        Tween.Kill(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
