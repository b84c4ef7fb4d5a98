using GearRun.Engine;

namespace GearRun.Game.Obstacles;

/// <summary>A hammer that drops onto the track and rises again, forever, after a first wait.</summary>
public sealed class HammerAnim : Behaviour, ISettingsCheck
{
    [Setting] private Transform? _HammerTr;
    [Setting] private bool _ChangeInLocalPos = true;
    [Setting] private float _FinalYPos;
    [Setting] private float _InitialDelay;
    [Setting] private float _TimeForInitialToFinal;
    [Setting] private float _TimeForFinalToInitial;
    [Setting] private float _TimeForMiddleGap;
    [Setting] private float _TimeForInitialGap;
    [Setting] private Ease _FinalPosOutEase = Tween.DefaultEase;

    private float _InitialYPos;
    private bool _Stopped;

    public bool IsCycling => Tween.IsRunning(this);

    public string? SettingsProblem()
        => MotionCycle.Problem(_HammerTr, _InitialDelay, _TimeForInitialToFinal, _TimeForFinalToInitial, _TimeForMiddleGap, _TimeForInitialGap)
           ?? (float.IsFinite(_FinalYPos) ? null : "has an unreadable lowered height");

    protected override void OnStart()
    {
        if (MotionCycle.Report(this, SettingsProblem())) CallLater(nameof(AnimateGlobes), _InitialDelay);
    }

    private void AnimateGlobes()
    {
        // A hammer stopped while it waited stays stopped: a knocked-away hammer must not start swinging in the air.
        if (_Stopped || _HammerTr == null) return;
        Transform hammer = _HammerTr;
        _InitialYPos = _ChangeInLocalPos ? hammer.LocalPosition.Y : hammer.Position.Y;
        ValueTween<float> drop = _ChangeInLocalPos ? Tween.MoveLocalY(hammer, _FinalYPos, _TimeForInitialToFinal) : Tween.MoveY(hammer, _FinalYPos, _TimeForInitialToFinal);
        ValueTween<float> rise = _ChangeInLocalPos ? Tween.MoveLocalY(hammer, _InitialYPos, _TimeForFinalToInitial) : Tween.MoveY(hammer, _InitialYPos, _TimeForFinalToInitial);
        Tween.Sequence()
            .Append(drop.WithEase(_FinalPosOutEase).WithDelay(_TimeForInitialGap))
            .Append(rise.WithDelay(_TimeForMiddleGap))
            .WithLoops(-1)
            .WithId(this);
    }

    /// <summary>Stops where it is; a start still waiting is called off as well.</summary>
    public void StopAnimation()
    {
        _Stopped = true;
        Tween.Kill(this);
    }
}
