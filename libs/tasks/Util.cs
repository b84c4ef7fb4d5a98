using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks;

/// <summary>How tasks read and set their conditions: an absent condition holds.</summary>
public static class Util
{
    public static bool Validate(ICondition? condition, Component? monoDB) => condition?.Validate() ?? true;

    public static bool Validate(ConditionFile? condition, Component? monoDB) => condition?.Validate() ?? true;

    /// <summary>Wraps the predicate once, here, so a check costs no allocation.</summary>
    public static void SetCondition(ref ICondition? conditionIC, GamePredicate? condition, Component? monoDB)
        => conditionIC = PredicateFactory.Get(condition, monoDB);

    public static void SetCondition(ref ICondition? conditionIC, GamePredicateDelegate? condition, Component? monoDB)
        => conditionIC = PredicateFactory.Get(condition, monoDB);
}
