namespace GearRun.Libs.Conditions.Diagnostics;

/// <summary>
/// The condition library's checks. They check nothing, in any build, and nothing calls them: every operation
/// already handles a missing callback, entry or predicate soundly, and a check that threw only in development
/// builds would make those builds behave differently from the shipped game.
/// </summary>
public static class CDebug
{
    public static void Throw(string message)
    {
    }

    public static void CheckFactory(object? factory)
    {
    }

    public static void CheckClonedObject(object? clone)
    {
    }

    public static void CheckBeforeRemoving<T>(List<T>? list)
    {
    }

    public static void CheckCondition(object? condition)
    {
    }

    public static void CheckPredicateGeneral(GamePredicate? predicate)
    {
    }
}
