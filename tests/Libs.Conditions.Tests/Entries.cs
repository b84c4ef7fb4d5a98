using System.Collections;
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Conditions.Tests;

/// <summary>A designer's condition entry: answers as set and notes that it was asked.</summary>
[Storable]
public sealed class FixedCondition : ICondition
{
    public bool Answer;
    public string Id = "";
    public List<string>? Log;

    public bool Validate()
    {
        Log?.Add(Id);
        return Answer;
    }
}

/// <summary>A designer's complex entry: hands back a predicate answering as set, or none.</summary>
[Storable]
public sealed class FixedComplexCondition : IConditionComplex
{
    public bool? Answer;

    public GamePredicate? Validate() => Answer is { } a ? new GamePredicate().And(() => a) : null;
}

/// <summary>
/// A designer's asynchronous entry: reports its answers in turn, at once (Frames 0) or after waiting that many
/// frames in its routine; with no answers it reports nothing.
/// </summary>
[Storable]
public sealed class ScriptedAsyncCondition : IConditionAsync, IConditionAsyncComplex
{
    public bool[] Answers = [];
    public int Frames;
    public string Id = "";
    public Rig? Rig;

    public IEnumerator? Validate(Behaviour executioner, OnCheckAnythingDelegate OnCheck)
    {
        Rig?.Note(Id + ".asked");
        if (Frames == 0)
        {
            foreach (bool a in Answers) OnCheck(a);
            return null;
        }
        return Later(a => OnCheck(a));
    }

    public IEnumerator? Validate(Behaviour executioner, OnCheckAnythingComplexDelegate OnCheck)
    {
        Rig?.Note(Id + ".asked");
        return Later(a => OnCheck(a ? new GamePredicate() : new GamePredicate().Or(() => false)));
    }

    private IEnumerator Later(Action<bool> report)
    {
        for (int i = 0; i < Frames; i++) yield return null;
        foreach (bool a in Answers) report(a);
        Rig?.Note(Id + ".done");
    }
}
