namespace GearRun.Libs.Animation;

/// <summary>How a clip's play ends.</summary>
public enum FAnimationClipMode
{
    OneTime = 0,
    Loop = 1,
    LoopEndWithTime = 2,
    PlayNTimes = 3,
}
