/*
 * Creates the factories and wait tasks through their constructors, so callers depend on ITaskAsync
 * for waits. The optional monoDB arguments are ignored throughout.
 */
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks;

/// <summary>Where code gets task factories and ready-made wait tasks. Every call makes a new object.</summary>
public static class TaskFactory
{
    public static NormalFactory Get(Component? monoDB = null) => new();

    public static AsyncFactory GetAsync(Behaviour executioner, bool waitForCompletion) => new(executioner, waitForCompletion);

    public static TickableFactory GetTickable(Behaviour executioner, bool waitForCompletion) => new(executioner, waitForCompletion);

    public static ITaskAsync GetWaitable(Component? monoDB = null) => new TaskWaitAFrame();

    /// <summary>
    /// The count is passed on unclamped: 3 yields three times, 0 or -1 not at all.
    /// </summary>
    public static ITaskAsync GetWaitable(int frameInterval, Component? monoDB = null) => new TaskWaitFrames(frameInterval);

    /// <summary>
    /// Negative or NaN seconds become 0 in the TaskWaitSec constructor.
    /// </summary>
    public static ITaskAsync GetWaitable(float secondInterval, bool isRealtime, Component? monoDB = null) => new TaskWaitSec(secondInterval, isRealtime);

    /// <summary>
    /// A null predicate counts as true, so the task ends without yielding.
    /// </summary>
    public static ITaskAsync GetWaitable(GamePredicate? predicate, Component? monoDB = null) => new TaskWaitUntil(predicate);

    public static ITaskAsync GetWaitable(GamePredicateDelegate? predicate, Component? monoDB = null) => new TaskWaitUntil(predicate);
}
