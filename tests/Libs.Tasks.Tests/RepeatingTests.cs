/*
 * Checks the tasks from TaskFactory.GetTickable, which repeat a callback until a stop condition
 * holds, in a rhythm of frames, game seconds or real seconds. Each test sets conditions through
 * the out setters, starts ExecuteAsync as a routine, steps the rig and compares the log. A step
 * lasts 0.1 s, so an interval in seconds takes effect on the first frame that reaches it.
 */
using GearRun.Engine;
using GearRun.Libs.Conditions;
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.Tasks.Tests;

public class RepeatingTests
{
    public enum Kind { EveryFrame, XFrames, XSeconds, XRealSeconds }

    /// <summary>
    /// Builds a task whose callback logs the bare frame number, which the tests parse back. The
    /// argument types pick the overload: an int counts frames, a bool with a float counts seconds,
    /// and the bool chooses real time. The interval is not used for EveryFrame.
    /// </summary>
    private static ITaskAsync<string> Make(Rig rig, Kind kind, float interval, out ISetStopCondition stop, bool wait = true)
    {
        TickableFactory factory = TaskFactory.GetTickable(rig.A, wait);
        OnDoAnything<string> run = _ => rig.Log.Add($"{rig.Frame}");
        return kind switch
        {
            Kind.EveryFrame => factory.GetTask(out _, out stop, run),
            Kind.XFrames => factory.GetTask(out _, out stop, (int)interval, run),
            Kind.XSeconds => factory.GetTask(out _, out stop, false, interval, run),
            _ => factory.GetTask(out _, out stop, true, interval, run),
        };
    }

    /// <summary>Frames (relative to the start) on which the callback ran during the first ten frames; 0.1 s a frame.</summary>
    [Theory]
    [InlineData(Kind.EveryFrame, 0f, "0 1 2 3 4 5 6 7 8 9 10")]
    [InlineData(Kind.XFrames, 3f, "0 3 6 9")]
    [InlineData(Kind.XFrames, 1f, "0 1 2 3 4 5 6 7 8 9 10")]
    [InlineData(Kind.XFrames, 0f, "0 1 2 3 4 5 6 7 8 9 10")]   // below the range: every frame, never a spin
    [InlineData(Kind.XFrames, -4f, "0 1 2 3 4 5 6 7 8 9 10")]
    [InlineData(Kind.XSeconds, 0.25f, "0 3 6 9")]
    [InlineData(Kind.XSeconds, 0f, "0 1 2 3 4 5 6 7 8 9 10")]  // below the range: every frame
    [InlineData(Kind.XRealSeconds, 0.45f, "0 5 10")]
    public void Repeating_tasks_keep_their_rhythm_across_frames(Kind kind, float interval, string frames)
    {
        using var rig = new Rig();
        ITaskAsync<string> task = Make(rig, kind, interval, out ISetStopCondition stop);
        // A task with no stop condition ends before its first call, so even an endless run needs
        // one that never holds.
        stop.SetStopCondition(() => false);
        int f = rig.Frame;
        rig.A.StartRoutine(task.ExecuteAsync("x"));
        rig.Step(10);
        // Each wait starts afresh from the last run: 0.25 s is reached after three frames, giving
        // 0 3 6 9 and not 0 3 5 8 10. Ten steps plus the starting frame make eleven runs at most.
        Assert.Equal(frames, string.Join(" ", rig.Log.Select(e => int.Parse(e) - f)));
    }

    [Theory]
    [InlineData(Kind.XRealSeconds, "0 3 6 9")] // real time goes on while the game is paused
    [InlineData(Kind.XSeconds, "0")]           // game time stands still
    public void Second_rhythms_follow_their_clock_while_game_time_is_stopped(Kind kind, string frames)
    {
        using var rig = new Rig();
        ITaskAsync<string> task = Make(rig, kind, 0.25f, out ISetStopCondition stop);
        stop.SetStopCondition(() => false);
        // Stopped before the start, so no game time passes at all; the run at frame 0 needs no
        // wait and still happens.
        rig.Host.World.Time.TimeScale = 0f;
        int f = rig.Frame;
        rig.A.StartRoutine(task.ExecuteAsync("x"));
        rig.Step(10);
        Assert.Equal(frames, string.Join(" ", rig.Log.Select(e => int.Parse(e) - f)));
    }

    [Fact]
    public void Without_a_stop_condition_or_with_one_that_holds_the_callback_never_runs()
    {
        using var rig = new Rig();
        ITaskAsync<string> never = Make(rig, Kind.EveryFrame, 0, out _);
        Routine run = rig.A.StartRoutine(never.ExecuteAsync("x"));
        Assert.True(run.IsCompleted);

        ITaskAsync<string> stopped = Make(rig, Kind.XFrames, 2, out ISetStopCondition stop);
        // The stop condition is asked before the first call, so not even the run at frame 0
        // happens.
        stop.SetStopCondition(new GamePredicate().And(() => true));
        rig.A.StartRoutine(stopped.ExecuteAsync("x"));
        rig.Step(3);
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void A_new_stop_condition_counts_from_the_next_check_and_a_start_condition_gates_the_run()
    {
        using var rig = new Rig();
        TickableFactory factory = TaskFactory.GetTickable(rig.A, waitForCompletion: false);
        ITaskAsync<int> task = factory.GetTask(out ISetStartCondition start, out ISetStopCondition stop, (int n) => rig.Log.Add($"{n}"));
        stop.SetStopCondition(() => false);
        start.SetStartCondition(() => false);
        rig.A.StartRoutine(task.ExecuteAsync(1));
        rig.Step();
        Assert.Empty(rig.Log);

        // The refused run is dropped and not kept for later: the final log holds no 1, although
        // the condition now allows runs.
        start.SetStartCondition(() => true);
        Routine outer = rig.A.StartRoutine(task.ExecuteAsync(2));
        Assert.True(outer.IsCompleted); // not waiting: the inner loop runs on its own
        rig.Step(2);
        // By now the loop has run at frames 0, 1 and 2 after its start. It asks the new condition
        // at its next check, so the three further steps add nothing.
        stop.SetStopCondition(() => true);
        rig.Step(3);
        Assert.Equal(["2", "2", "2"], rig.Log);
    }

    [Fact]
    public void The_zero_argument_and_array_forms_share_the_design()
    {
        using var rig = new Rig();
        var frameTask = new ChoreEveryXFrame(true, 2, () => rig.Log.Add("plain"), rig.A);
        int[] data = [4, 5];
        ITaskArrayAsync<int> arrays = TaskFactory.GetTickable(rig.A, true)
            .GetTaskTArray(out _, out ISetStopCondition stop, (int[] d) => rig.Log.Add(ReferenceEquals(d, data) ? "same" : "copy"));
        int checks = 0;
        // Holds from its third check on, so the array task runs twice, at frames 0 and 1.
        stop.SetStopCondition(() => ++checks > 2);
        // Reads the shared log. At frame 2 it holds three entries, so "plain" is added once more;
        // at frame 4 it holds four and the task stops.
        frameTask.SetStopCondition(() => rig.Log.Count >= 4);
        rig.A.StartRoutine(frameTask.ExecuteAsync());
        rig.A.StartRoutine(arrays.ExecuteAsync(data));
        rig.Step(6);
        Assert.Equal(["plain", "same", "same", "plain"], rig.Log);
    }
}
