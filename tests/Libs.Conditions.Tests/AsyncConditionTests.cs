/*
 * Checks conditions that report their answer through a callback, perhaps frames later, both as
 * assets holding a list of entries and as single checks wrapped by PredicateFactory. Tests start a
 * check on a behaviour of the rig, step frames and compare the collected results, so a missing
 * report, a duplicate or a late one shows up as well as a wrong answer. Where order matters,
 * entries write to the rig's log with the frame number, and the expected frames are counted from
 * the one in which the check began.
 */
using System.Collections;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Conditions.Tests;

public class AsyncConditionTests
{
    /// <summary>
    /// Null entries are kept in the list on purpose. A lone null argument would be taken as the
    /// array itself and make AddRange throw, so pass null together with another entry.
    /// </summary>
    private static ConditionAsyncAsset Asset(params ScriptedAsyncCondition?[] entries)
    {
        var asset = new ConditionAsyncAsset();
        asset.conditions!.AddRange(entries);
        return asset;
    }

    /// <summary>
    /// Frames stays 0, so the entry reports inside its own Validate and hands back no routine; no
    /// Step is needed. Reports of one entry replace each other: true then false gives false. An
    /// asset without entries answers true, and a null entry does not affect the outcome.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true, false }, false)] // the later report wins
    [InlineData(new[] { false, true }, true)]
    public void Entries_that_report_at_once_are_answered_before_Validate_returns(bool[] reports, bool expected)
    {
        using var rig = new Rig();
        var results = new List<bool>();
        Asset().Validate(rig.A, results.Add);
        Assert.Equal([true], results);

        results.Clear();
        Asset(null, new ScriptedAsyncCondition { Answers = reports }).Validate(rig.A, results.Add);
        Assert.Equal([expected], results);
    }

    /// <summary>
    /// The waits add up: a takes frames f to f+2, b to f+3 and c to f+4, each entry being asked in
    /// the frame its predecessor ends. The false from a does not stop the others, and the later
    /// true from c does not undo it.
    /// </summary>
    [Fact]
    public void Entries_run_one_after_another_all_of_them_and_silence_counts_as_true()
    {
        using var rig = new Rig();
        var results = new List<bool>();
        ConditionAsyncAsset asset = Asset(
            new ScriptedAsyncCondition { Id = "a", Rig = rig, Frames = 2, Answers = [false] },
            new ScriptedAsyncCondition { Id = "b", Rig = rig, Frames = 1 },
            new ScriptedAsyncCondition { Id = "c", Rig = rig, Frames = 1, Answers = [true] });
        int f = rig.Frame;
        asset.Validate(rig.A, results.Add);
        rig.Step(5);
        Assert.Equal([$"a.asked@{f}", $"a.done@{f + 2}", $"b.asked@{f + 2}", $"b.done@{f + 3}", $"c.asked@{f + 3}", $"c.done@{f + 4}"], rig.Log);
        Assert.Equal([false], results);

        results.Clear();
        Asset(new ScriptedAsyncCondition { Frames = 3 }).Validate(rig.A, results.Add);
        rig.Step(2);
        Assert.Empty(results);
        rig.Step();
        Assert.Equal([true], results);
    }

    /// <summary>
    /// The check runs on rig.B while the caller waits on rig.A. The caller resumes in f+2, the
    /// frame in which the check ends, and the result is already in the list by then.
    /// </summary>
    [Fact]
    public void Validate2_is_a_routine_that_ends_once_the_check_has_reported()
    {
        using var rig = new Rig();
        var results = new List<bool>();
        ConditionAsyncAsset asset = Asset(new ScriptedAsyncCondition { Frames = 2, Answers = [false] });
        IEnumerator Caller()
        {
            yield return asset.Validate2(rig.B, results.Add);
            rig.Note($"after:{string.Join(",", results)}");
        }
        int f = rig.Frame;
        rig.A.StartRoutine(Caller());
        rig.Step(2);
        Assert.Equal([$"after:False@{f + 2}"], rig.Log);
    }

    /// <summary>
    /// A true answer arrives as an empty predicate, which holds, and a false one as a predicate
    /// whose or-list fails. The three one-frame waits fill the three steps; the null and the silent
    /// entry leave the AND of true and false at false.
    /// </summary>
    [Fact]
    public void A_complex_asynchronous_asset_ANDs_the_reported_predicates()
    {
        using var rig = new Rig();
        var results = new List<bool>();
        var asset = new ConditionAsyncComplexAsset();
        asset.conditions!.AddRange([new ScriptedAsyncCondition { Frames = 1, Answers = [true] }, null,
            new ScriptedAsyncCondition { Frames = 1, Answers = [false] }, new ScriptedAsyncCondition { Frames = 1 }]);
        asset.Validate(rig.A, results.Add);
        rig.Step(3);
        Assert.Equal([false], results);
    }

    /// <summary>
    /// Four frames are twice the entry's wait, so the report is not merely late: disabling the host
    /// ends the check for good.
    /// </summary>
    [Fact]
    public void A_check_whose_host_stops_hosting_never_reports()
    {
        using var rig = new Rig();
        var results = new List<bool>();
        Asset(new ScriptedAsyncCondition { Frames = 2, Answers = [true] }).Validate(rig.A, results.Add);
        rig.A.Enabled = false;
        rig.Step(4);
        Assert.Empty(results);
    }

    [Fact]
    public void The_factory_wraps_an_asynchronous_check_to_await_or_to_start()
    {
        using var rig = new Rig();
        var results = new List<bool>();
        IEnumerator Check(OnCheckAnythingDelegate report)
        {
            yield return null;
            report(false);
        }
        IConditionAsyncV2 condition = PredicateFactory.Get((OnCheckAnythingAsyncDelegate)Check);
        condition.Validate(rig.A, results.Add);
        Assert.Empty(results);
        rig.Step();
        Assert.Equal([false], results);

        // Awaiting the wrapped check resumes the caller in the very frame of the report, so one
        // step yields both the second false and the log entry.
        IEnumerator Caller()
        {
            yield return condition.ValidateAsync(rig.A, results.Add);
            rig.Log.Add("awaited");
        }
        rig.B.StartRoutine(Caller());
        rig.Step();
        Assert.Equal([false, false], results);
        Assert.Equal(["awaited"], rig.Log);

        // A missing check reports true within the call, with no frame stepped. The cast picks the
        // overload, since a bare null would fit several of them.
        PredicateFactory.Get((OnCheckAnythingAsyncDelegate?)null).Validate(rig.A, results.Add);
        Assert.Equal([false, false, true], results);
    }
}
