namespace GearRun.Engine;

/// <summary>
/// Counts world-pose changes of the transforms that point at it: a system watching many objects that hardly ever
/// move (a level's static colliders) learns from one number that none of them moved, without looking at each.
/// </summary>
internal sealed class MoveCounter
{
    public int Count;
}
