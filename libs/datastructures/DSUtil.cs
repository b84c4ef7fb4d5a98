namespace GearRun.Libs.DataStructures;

/// <summary>
/// Equality and missing-value tests shared by the containers. Plain value types compare with their own equality;
/// references (and nullable values) may be missing, and <c>useOptimization</c> switches references from their
/// own equality to identity.
/// </summary>
public static class DSUtil
{
    /// <summary>Identity for references, equality for values; useOptimization plays no part.</summary>
    public static bool IsEqual<T>(T t1, T t2, bool useOptimization)
        => typeof(T).IsValueType ? EqualityComparer<T>.Default.Equals(t1, t2) : ReferenceEquals(t1, t2);

    public static bool IsNull<T>(T t, bool useOptimization) => t is null;

    /// <summary>True for a type whose values can never be missing: a value type that is not nullable.</summary>
    internal static bool IsPlainValueType<T>() => default(T) is not null;

    internal static bool IsEqual<T>(T t1, T t2, bool valueType, bool useOptimization)
    {
        if (valueType) return EqualityComparer<T>.Default.Equals(t1, t2);
        if (useOptimization && !typeof(T).IsValueType) return ReferenceEquals(t1, t2);
        // Both missing are equal, one missing is not; otherwise the first one's own test decides.
        return EqualityComparer<T>.Default.Equals(t1, t2);
    }

    internal static bool IsNull<T>(T t, bool valueType, bool useOptimization) => !valueType && t is null;
}
