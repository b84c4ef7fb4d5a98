using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks;

/// <summary>Replaces a task's start condition; the last call wins.</summary>
public interface ISetStartCondition
{
    void SetStartCondition(GamePredicate? startCondition);

    void SetStartCondition(GamePredicateDelegate? startCondition);
}
