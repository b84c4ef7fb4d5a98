namespace GearRun.Libs.Conditions;

/// <summary>A condition that hands back a predicate for the caller to evaluate, or none.</summary>
public interface IConditionComplex
{
    GamePredicate? Validate();
}
