namespace GearRun.Engine.Tests.Physics;

public class RadixSorterTests
{
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 8)]
    [InlineData(2, 1)]
    [InlineData(1000, 10)] // one digit
    [InlineData(1000, 17)] // a part digit on top
    [InlineData(5000, 40)]
    [InlineData(3000, 63)]
    public void Sorts_like_a_stable_comparison_sort_and_reuses_its_room(int count, int bits)
    {
        var random = new Random(count * 31 + bits);
        var sorter = new RadixSorter();
        for (int round = 0; round < 3; round++) // later rounds run in the room the first one grew
        {
            var keys = new long[count + 5];
            long limit = bits >= 63 ? long.MaxValue : (1L << bits) - 1;
            // Few distinct keys at small widths, so equal keys are common and their order matters.
            for (int i = 0; i < keys.Length; i++) keys[i] = random.NextInt64(limit);
            if (count > 2) keys[1] = limit; // the largest allowed
            int[] items = Enumerable.Range(0, keys.Length).ToArray();
            var expected = Enumerable.Range(0, count).OrderBy(i => keys[i]).ToArray(); // stable
            long[] expectedKeys = expected.Select(i => keys[i]).ToArray();
            long[] tail = keys[count..];

            sorter.Sort(keys, items, count, bits);

            Assert.Equal(expectedKeys, keys[..count]);
            Assert.Equal(expected, items[..count]);
            Assert.Equal(tail, keys[count..]); // nothing past the count is touched
        }
    }
}
