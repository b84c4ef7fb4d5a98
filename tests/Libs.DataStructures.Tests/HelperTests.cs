/*
 * Checks the list helper RemoveDuplicates and the null and equality helpers of DSUtil. The
 * equality cases compare two records with equal content, which tells comparison by value from
 * comparison by reference.
 */
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.DataStructures.Tests;

public class HelperTests
{
    private sealed record Box(int Value);

    [Fact]
    public void RemoveDuplicates_keeps_first_occurrences_in_order_and_leaves_the_input()
    {
        var input = new List<int> { 3, 1, 3, 2, 1 };
        Assert.Equal([3, 1, 2], input.RemoveDuplicates());
        Assert.Equal([3, 1, 3, 2, 1], input);
        // Null counts as an ordinary value here: its first occurrence is kept and the later one
        // dropped.
        Assert.Equal(["a", null, "b"], new List<string?> { "a", null, "a", null, "b" }.RemoveDuplicates());
    }

    [Fact]
    public void Equality_follows_the_kind_of_type_and_the_optimization_flag()
    {
        var a = new Box(1);
        var twin = new Box(1);
        // Internal form: identity only for references under the optimization.
        Assert.True(DSUtil.IsEqual(a, twin, false, false));
        Assert.False(DSUtil.IsEqual(a, twin, false, true));
        Assert.True(DSUtil.IsEqual<Box?>(null, null, false, false));
        Assert.False(DSUtil.IsEqual<Box?>(a, null, false, false));
        Assert.True(DSUtil.IsEqual(5, 5, true, true));
        // The optimization is on and the value-type flag is off, yet two fives must be equal;
        // comparing two separately boxed integers by reference would give false.
        Assert.True(DSUtil.IsEqual<int?>(5, 5, false, true));
        // A default value such as 0 is not a missing one.
        Assert.False(DSUtil.IsNull(0, true, false));
        Assert.True(DSUtil.IsNull<Box?>(null, false, false));

        // Public form: references by identity whatever the flag.
        Assert.False(DSUtil.IsEqual(a, twin, false));
        Assert.True(DSUtil.IsEqual(a, a, false));
        Assert.True(DSUtil.IsEqual(2.5, 2.5, true));
        Assert.True(DSUtil.IsNull<Box?>(null, true));
    }
}
