namespace GearRun.Libs.Animation;

/// <summary>The weight transition a state is going through.</summary>
public enum TransitionFlag
{
    Done = 0,
    RaisingWeight = 1,
    LoweringWeight = 2,
    RaisingWeightToTarget = 3,
}
