/*
 * Builds a type name by recursion through array elements and generic arguments, cutting the
 * backtick arity suffix, so an array of List<int> displays as List<Int32>[].
 */
namespace GearRun.Engine;

/// <summary>Readable type names for messages ("List&lt;Vector3&gt;" rather than "List`1").</summary>
internal static class TypeNames
{
    public static string Display(Type type)
    {
        if (type.IsArray) return Display(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(Display))}>";
    }
}
