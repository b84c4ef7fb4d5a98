using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>Wraps callbacks and predicates into condition objects; every call makes a new one.</summary>
public static class PredicateFactory
{
    public static ICondition Get(GamePredicateDelegate? predDel, Component? monoDB = null) => new Condition(predDel);

    public static ICondition Get(GamePredicate? pred, Component? monoDB = null) => new ConditionComplex(pred);

    public static IConditionAsyncV2 Get(OnCheckAnythingAsyncDelegate? predDel, Component? monoDB = null) => new ConditionAsync(predDel);
}
