/*
 * Checks how FOrderedMultimap accepts or refuses repeated pairs in each mode, and how its value
 * lists are read and replaced. The mode cases are written as compact strings: the test splits them
 * into adds, records each result as a plus or minus, then renders the stored content in
 * enumeration order for comparison.
 */
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.DataStructures.Tests;

public class FOrderedMultimapTests
{
    // mode, adds as "key=value" in order, expected results of each add, expected content as "key:v,v;..."
    public static TheoryData<MultiDictionaryMode, string, string, string> Cases => new()
    {
        { MultiDictionaryMode.Inclusive, "k1=v k1=v k2=v", "+++", "k1:v,v;k2:v" },
        { MultiDictionaryMode.ExclusiveOverKey, "k1=v k1=v k2=v", "+-+", "k1:v;k2:v" },
        { MultiDictionaryMode.ExclusiveOverEntireData, "k1=v k2=v k1=w k1=v", "+-+-", "k1:v,w" },
        { (MultiDictionaryMode)7, "k1=v k1=w", "+-", "k1:v" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Modes_decide_which_repeats_are_accepted(MultiDictionaryMode mode, string adds, string results, string content)
    {
        var m = new FOrderedMultimap<string, string>(mode);
        // Concat pulls the lazy query once from left to right, so the adds run in the written
        // order. For the entire-data case, k2=v is refused because v already sits under k1, k1=w
        // is accepted, and the repeated k1=v is refused, giving +-+-.
        string got = string.Concat(adds.Split(' ').Select(a => m.AddValue(a.Split('=')[0], a.Split('=')[1], false) ? '+' : '-'));
        Assert.Equal(results, got);

        var parts = new List<string>();
        foreach (FOrderedDictionaryMultiPair<string, string> pair in m) parts.Add($"{pair._Key}:{string.Join(",", pair._Value!)}");
        Assert.Equal(content, string.Join(";", parts));
    }

    [Fact]
    public void Value_lists_are_found_replaced_and_missing_keys_refused()
    {
        var m = new FOrderedMultimap<string, int>(MultiDictionaryMode.Inclusive);
        Assert.False(m.AddValue(null!, 1, false));
        m.AddValue("a", 1, false);
        Assert.True(m.TryGetValues("a", out List<int>? values, false));
        Assert.Equal([1], values!);
        Assert.False(m.TryGetValues("b", out List<int>? none, false));
        Assert.Null(none);

        m["a", false] = [7, 8];
        // The indexer replaces the list of a known key only; b was never added, so this assignment
        // leaves the count at 1.
        m["b", false] = [9];
        Assert.Equal([7, 8], m["a", false]!);
        Assert.Null(m["b", false]);
        Assert.Equal(1, m.Count);

        // A key whose list was set to null must still take values: the next add has to yield a
        // list holding just 2.
        m["a", false] = null;
        Assert.True(m.AddValue("a", 2, false));
        Assert.Equal([2], m["a", false]!);
    }
}
