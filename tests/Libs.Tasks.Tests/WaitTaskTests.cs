/*
 * Measures the waits that TaskFactory.GetWaitable builds for frames, seconds and conditions, by
 * running each as a routine and counting the frames until it ends.
 */
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks.Tests;

public class WaitTaskTests
{
    /// <summary>
    /// Returns 0 for a wait that ends in the call that starts it. RunUntil gives up at its limit of
    /// 50 with a TimeoutException, which the last test relies on.
    /// </summary>
    private static int FramesUntilDone(Rig rig, ITaskAsync wait)
    {
        int f = rig.Frame;
        Routine r = rig.A.StartRoutine(wait.ExecuteAsync());
        rig.Host.RunUntil(() => !r.IsRunning, 50, "the wait");
        return rig.Frame - f;
    }

    [Fact]
    public void Wait_tasks_end_after_what_they_wait_for()
    {
        using var rig = new Rig();
        Assert.Equal(1, FramesUntilDone(rig, TaskFactory.GetWaitable()));
        Assert.Equal(0, FramesUntilDone(rig, TaskFactory.GetWaitable(0)));
        Assert.Equal(0, FramesUntilDone(rig, TaskFactory.GetWaitable(-2)));
        Assert.Equal(3, FramesUntilDone(rig, TaskFactory.GetWaitable(3)));
        Assert.Equal(3, FramesUntilDone(rig, TaskFactory.GetWaitable(0.25f, false)));
        Assert.Equal(0, FramesUntilDone(rig, TaskFactory.GetWaitable(() => true)));
        Assert.Equal(0, FramesUntilDone(rig, TaskFactory.GetWaitable(new GamePredicate())));
        // A null condition, like the empty predicate above, counts as met.
        Assert.Equal(0, FramesUntilDone(rig, TaskFactory.GetWaitable((GamePredicateDelegate?)null)));

        int frame = rig.Frame;
        Assert.Equal(4, FramesUntilDone(rig, TaskFactory.GetWaitable(new GamePredicate().And(() => rig.Frame >= frame + 4))));
    }

    [Fact]
    public void A_real_time_wait_keeps_counting_while_game_time_is_stopped_and_serves_many_runs()
    {
        using var rig = new Rig();
        rig.Host.World.Time.TimeScale = 0f;
        ITaskAsync real = TaskFactory.GetWaitable(0.25f, true);
        Assert.Equal(3, FramesUntilDone(rig, real));
        // The same task object gives 3 again, so elapsed time belongs to the run and not to the
        // task.
        Assert.Equal(3, FramesUntilDone(rig, real));
        Assert.Throws<TimeoutException>(() => FramesUntilDone(rig, TaskFactory.GetWaitable(0.25f, false)));
    }
}
