namespace GearRun.Libs.Animation;

/// <summary>A player's states in the order they were made.</summary>
public sealed class StateList
{
    internal readonly List<FAnimationState> data = new();

    public List<FAnimationState> Data => data;
}
