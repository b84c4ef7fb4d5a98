namespace GearRun.Libs.Conditions;

/// <summary>Wraps a callback; a missing callback answers true, like an absent condition.</summary>
public sealed class Condition : ICondition
{
    private readonly GamePredicateDelegate? predicate;

    internal Condition(GamePredicateDelegate? predicate)
    {
        this.predicate = predicate;
    }

    public bool Validate() => predicate?.Invoke() ?? true;
}
