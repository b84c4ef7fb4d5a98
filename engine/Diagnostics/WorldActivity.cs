namespace GearRun.Engine;

/// <summary>
/// How much a world has begun since it was made: routines started, tweens made, delayed calls scheduled. Two readings
/// that differ tell a frame that began something (which may allocate what it begins) from one that only ran what
/// was there; the counts only grow, so one thing ending as another begins still shows.
/// </summary>
public readonly record struct WorldActivity(long RoutinesStarted, long TweensMade, long DelayedCallsScheduled)
{
    public static WorldActivity Take(World world) => new(
        world.Routines.StartedCount,
        world.FindSystem<TweenSystem>()?.MadeCount ?? 0,
        world.DelayedCalls.ScheduledCount);
}
