using System.Collections;
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks;

/// <summary>
/// A task whose only work is to wait until its test holds, checked once per frame; a test that holds already is
/// not waited for. A missing predicate or callback holds.
/// </summary>
public sealed class TaskWaitUntil : ITaskAsync
{
    private static readonly Func<bool> Holds = static () => true;

    private readonly Func<bool> test;
    private readonly Wait waitUntil;

    internal TaskWaitUntil(GamePredicate? RunUntilTruePredicate)
    {
        test = RunUntilTruePredicate == null ? Holds : RunUntilTruePredicate.Validate;
        waitUntil = Wait.Until(test);
    }

    internal TaskWaitUntil(GamePredicateDelegate? predicate)
    {
        test = predicate == null ? Holds : new Func<bool>(predicate);
        waitUntil = Wait.Until(test);
    }

    public IEnumerator ExecuteAsync()
    {
        if (!test()) yield return waitUntil;
    }
}
