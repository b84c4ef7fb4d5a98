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
    [InlineData(3000, 62)]
    public void Sorts_like_a_comparison_sort_and_reuses_its_room(int count, int bits)
    {
        var random = new Random(count * 31 + bits);
        var sorter = new RadixSorter();
        for (int round = 0; round < 3; round++) // later rounds run in the room the first one grew
        {
            var values = new ulong[count + 5];
            ulong limit = bits >= 64 ? ulong.MaxValue : (1UL << bits) - 1;
            for (int i = 0; i < values.Length; i++) values[i] = (ulong)random.NextInt64() % limit;
            if (count > 2) values[1] = limit; // the largest allowed
            ulong[] expected = values[..count];
            Array.Sort(expected);
            ulong[] tail = values[count..];

            sorter.Sort(values, count, bits);

            Assert.Equal(expected, values[..count]);
            Assert.Equal(tail, values[count..]); // nothing past the count is touched
        }
    }
}
