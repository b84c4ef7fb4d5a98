using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks;

/// <summary>Replaces a repeating task's stop condition; a running task sees it at its next check.</summary>
public interface ISetStopCondition
{
    void SetStopCondition(GamePredicate? stopCondition);

    void SetStopCondition(GamePredicateDelegate? stopCondition);
}
