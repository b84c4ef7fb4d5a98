namespace GearRun.Libs.Conditions;

/// <summary>Wraps a <see cref="GamePredicate"/>; a missing one answers true, like a predicate without callbacks.</summary>
public sealed class ConditionComplex : ICondition
{
    private readonly GamePredicate? predicate;

    internal ConditionComplex(GamePredicate? predicate)
    {
        this.predicate = predicate;
    }

    public bool Validate() => predicate?.Validate() ?? true;
}
