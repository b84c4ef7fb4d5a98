namespace GearRun.Libs.DataStructures;

public static class ListExt
{
    /// <summary>A new list with each element once, at its first occurrence, in the input's order.</summary>
    public static List<T> RemoveDuplicates<T>(this List<T> listPoints)
    {
        ArgumentNullException.ThrowIfNull(listPoints);
        var result = new List<T>(listPoints.Count);
        var seen = new HashSet<T>(listPoints.Count);
        bool seenNull = false;
        foreach (T item in listPoints)
        {
            if (item is null)
            {
                if (seenNull) continue;
                seenNull = true;
            }
            else if (!seen.Add(item))
            {
                continue;
            }
            result.Add(item);
        }
        return result;
    }
}
