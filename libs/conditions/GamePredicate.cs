using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// Parameterless yes-or-no callbacks combined with AND and OR. Both lists are absent until first used, and an
/// absent list is not the same as an empty one: see <see cref="Validate"/>.
/// </summary>
public sealed class GamePredicate
{
    private List<GamePredicateDelegate?>? andCondition;
    private List<GamePredicateDelegate?>? orConditions;
    private readonly Transform? trDB;
    private readonly Component? monoDB;

    public GamePredicate(Transform? transformForDebug = null, Component? scriptRefForDebug = null)
    {
        trDB = transformForDebug;
        monoDB = scriptRefForDebug;
    }

    public GamePredicate And(GamePredicateDelegate? condition)
    {
        (andCondition ??= new()).Add(condition);
        return this;
    }

    public GamePredicate Or(GamePredicateDelegate? condition)
    {
        (orConditions ??= new()).Add(condition);
        return this;
    }

    public GamePredicate RemoveAllConditions()
    {
        andCondition = null;
        orConditions = null;
        return this;
    }

    /// <summary>
    /// No lists: true. Only one list: its answer. Both: the and-list's answer OR the or-list's, with both lists
    /// evaluated. Each list stops at its first deciding callback; a missing callback decides nothing and is passed over.
    /// </summary>
    public bool Validate()
    {
        if (andCondition == null && orConditions == null) return true;
        bool all = andCondition != null && All(andCondition);
        bool any = orConditions != null && Any(orConditions);
        return andCondition == null ? any : orConditions == null ? all : all | any;
    }

    private static bool All(List<GamePredicateDelegate?> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } condition && !condition()) return false;
        return true;
    }

    private static bool Any(List<GamePredicateDelegate?> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } condition && condition()) return true;
        return false;
    }
}
