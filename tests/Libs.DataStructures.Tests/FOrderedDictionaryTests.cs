/*
 * Exercises FOrderedDictionary through small scenarios that add, read, replace, remove and
 * enumerate entries. The boolean passed with keys selects how reference keys are compared, and
 * most scenarios leave it false. Order is checked through the Keys helper, which walks the
 * dictionary with foreach. The dictionary is its own enumerator, so a finished walk leaves the
 * cursor at the end, and a second walk needs Reset first.
 */
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.DataStructures.Tests;

public class FOrderedDictionaryTests
{
    /// <summary>
    /// A record compares by content, so two separate instances with the same text are equal but not
    /// identical, which is what the optimization test needs.
    /// </summary>
    private sealed record Name(string Text);

    /// <summary>
    /// Collects keys in enumeration order and uses up the dictionary's shared cursor, so a second
    /// call without Reset returns an empty list.
    /// </summary>
    private static List<TKey> Keys<TKey, TValue>(FOrderedDictionary<TKey, TValue> d)
    {
        var keys = new List<TKey>();
        foreach (FOrderedDictionaryPair<TKey, TValue> pair in d) keys.Add(pair._Key);
        return keys;
    }

    [Fact]
    public void Adds_keep_the_first_value_and_the_indexer_never_inserts()
    {
        var d = new FOrderedDictionary<int, string>();
        Assert.True(d.AddValue(1, "one", false));
        Assert.False(d.AddValue(1, "uno", false));
        Assert.Equal("one", d[1, false]);

        // Assigning to an absent key is silently dropped: the count stays 1 and reading key 2
        // gives null.
        d[2, false] = "two";
        Assert.Equal(1, d.Count);
        Assert.Null(d[2, false]);
        Assert.False(d.TryGetValue(2, out string? missing, false));
        Assert.Null(missing);

        d[1, false] = "ONE";
        Assert.True(d.TryGetValue(1, out string? found, false));
        Assert.Equal("ONE", found);
    }

    [Fact]
    public void Removing_keeps_the_order_of_the_rest()
    {
        var d = new FOrderedDictionary<string, int>();
        d.AddValue("a", 1, false);
        d.AddValue("b", 2, false);
        d.AddValue("c", 3, false);
        Assert.True(d.RemoveKeyedPair("b", false));
        Assert.False(d.RemoveKeyedPair("b", false));
        Assert.Equal(["a", "c"], Keys(d));
        Assert.Equal("c", d.Get(1)._Key);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Get(2));
    }

    [Theory]
    [InlineData(true, true)]   // identity: two equal objects are two keys
    [InlineData(false, false)] // equality: the second one is the same key
    public void Optimization_switches_reference_keys_from_equality_to_identity(bool useOptimization, bool secondAdded)
    {
        var d = new FOrderedDictionary<Name, int>();
        var first = new Name("k");
        var twin = new Name("k");
        Assert.True(d.AddValue(first, 1, useOptimization));
        Assert.Equal(secondAdded, d.AddValue(twin, 2, useOptimization));
        // With identity, twin is stored on its own with value 2, so the right side is false. With
        // equality, twin finds the entry of first, whose value is still 1, so it is true.
        Assert.Equal(!secondAdded, d.ContainsKey(twin, useOptimization) && d[twin, useOptimization] == 1);
    }

    [Fact]
    public void A_missing_key_is_never_stored()
    {
        var d = new FOrderedDictionary<string?, int>();
        Assert.False(d.AddValue(null, 1, false));
        Assert.False(d.AddValue(null, 1, true));
        Assert.False(d.ContainsKey(null, false));
        Assert.Equal(0, d.Count);

        // A nullable value type can also be missing: null is refused, while 3 is stored and found
        // with the optimization on.
        var nullable = new FOrderedDictionary<int?, int>();
        Assert.False(nullable.AddValue(null, 1, true));
        Assert.True(nullable.AddValue(3, 1, true));
        Assert.True(nullable.ContainsKey(3, true));
    }

    [Fact]
    public void The_shared_cursor_yields_nothing_again_until_reset()
    {
        var d = new FOrderedDictionary<int, int>();
        for (int i = 0; i < 3; i++) d.AddValue(i, i * 10, false);
        Assert.Same(d, d.GetEnumerator());
        Assert.Equal([0, 1, 2], Keys(d));
        Assert.Empty(Keys(d));
        d.Reset();
        Assert.Equal([0, 1, 2], Keys(d));
    }
}
