/*
 * Checks the run-once tasks that TaskFactory wraps around a callback, in plain, array and async
 * form. The out setter changes the condition of a task already built, and the condition is asked
 * at each Execute. The async tests start ExecuteAsync as a routine, step the rig and compare
 * name@frame notes, which show both that the work ran and in which frame it ended.
 */
using System.Collections;
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks.Tests;

public class ChoreTests
{
    [Fact]
    public void A_chore_runs_once_when_its_start_condition_holds_and_its_setter_is_the_task_itself()
    {
        var calls = new List<string>();
        bool allowed = false;
        ITask<int, string> task = TaskFactory.Get().GetTask(out ISetStartCondition setter, (int n, string s) => calls.Add($"{s}{n}"));
        Assert.Same(task, setter);
        task.Execute(1, "a");
        setter.SetStartCondition(() => allowed);
        task.Execute(2, "b");
        // The condition reads this variable anew at each call, so call 3 passes without setting a
        // condition again.
        allowed = true;
        task.Execute(3, "c");
        // The variable is still true here, so only this new condition can hold back call 4.
        setter.SetStartCondition(new GamePredicate().And(() => false));
        task.Execute(4, "d");
        Assert.Equal(["a1", "c3"], calls);

        ITask noArgs = TaskFactory.Get().GetTask(out _, null);
        noArgs.Execute(); // a missing callback does nothing
    }

    [Fact]
    public void An_array_chore_hands_the_arrays_over_unchanged_in_one_call()
    {
        var seen = new List<(int[], string[])>();
        int[] numbers = [1, 2, 3];
        string[] words = ["x"];
        ITaskArray<int, string> task = TaskFactory.Get().GetTaskTArray(out _, (int[] n, string[] w) => seen.Add((n, w)));
        task.Execute(numbers, words);
        Assert.Single(seen);
        // Same compares references, so a copied array with equal contents would fail.
        Assert.Same(numbers, seen[0].Item1);
        Assert.Same(words, seen[0].Item2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_async_chore_without_a_routine_ends_in_the_step_it_starts(bool waitForCompletion)
    {
        using var rig = new Rig();
        ITaskAsync<int> task = TaskFactory.GetAsync(rig.A, waitForCompletion)
            .GetTask(out _, (int n) => { rig.Note($"called{n}"); return null; }, rig.A);
        // The callback returns null instead of a routine, which leaves nothing to wait for, so the
        // run is complete when StartRoutine returns, whether or not it was told to wait.
        Routine run = rig.A.StartRoutine(task.ExecuteAsync(7));
        Assert.True(run.IsCompleted);
        Assert.Equal([$"called7@{rig.Frame}"], rig.Log);
    }

    [Theory]
    [InlineData(true, 3)]  // the caller's routine ends with the task's
    [InlineData(false, 0)] // it ends at once, the task's routine goes on
    public void An_async_chore_runs_its_routine_on_the_executioner_of_the_call(bool waitForCompletion, int callerFrames)
    {
        using var rig = new Rig();
        IEnumerator Work(string name)
        {
            for (int i = 0; i < 3; i++) yield return null;
            rig.Note(name + ".done");
        }
        ITaskAsync<string> task = TaskFactory.GetAsync(rig.A, waitForCompletion).GetTask(out _, (string s) => Work(s), rig.B);
        int f = rig.Frame;
        Routine caller = rig.A.StartRoutine(task.ExecuteAsync("w"));
        rig.Host.RunUntil(() => !caller.IsRunning, 10, "the caller's routine");
        Assert.Equal(f + callerFrames, rig.Frame);
        // When waiting, the work has already ended before these steps; when not, they carry it
        // from frame f to f + 3. One expected log therefore fits both cases.
        rig.Step(3);
        Assert.Equal([$"w.done@{f + 3}"], rig.Log);

        // The work lives on B: it finishes even when the caller's host goes away at once.
        rig.Log.Clear();
        rig.A.StartRoutine(task.ExecuteAsync("on-b"));
        rig.A.Enabled = false;
        rig.Step(3);
        Assert.Equal(["on-b.done"], rig.Log.Select(e => e.Split('@')[0]));
    }
}
