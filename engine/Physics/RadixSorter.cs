namespace GearRun.Engine;

/// <summary>
/// Least-significant-digit radix sort of non-negative keys below 2^bits, each carrying an item along: linear in the
/// count, where a comparison sort grows by n log n, so ten times the colliders cost ten times as much to order and
/// no more. Stable (items with equal keys keep their order); keeps its scratch space between sorts, so sorting
/// allocates nothing once it has grown.
/// </summary>
internal sealed class RadixSorter
{
    private const int DigitBits = 10;
    private const int Radix = 1 << DigitBits;

    private readonly int[] _counts = new int[Radix];
    private long[] _keyScratch = new long[1024];
    private int[] _itemScratch = new int[1024];

    /// <summary>Sorts <paramref name="keys"/>[0..count) ascending, moving <paramref name="items"/> with them.</summary>
    public void Sort(long[] keys, int[] items, int count, int bits)
    {
        if (count < 2 || bits <= 0) return;
        if (_keyScratch.Length < count)
        {
            _keyScratch = new long[Math.Max(count, _keyScratch.Length * 2)];
            _itemScratch = new int[_keyScratch.Length];
        }
        int[] counts = _counts;
        long[] fromKeys = keys, toKeys = _keyScratch;
        int[] fromItems = items, toItems = _itemScratch;
        for (int shift = 0; shift < bits; shift += DigitBits)
        {
            Array.Clear(counts);
            for (int i = 0; i < count; i++) counts[(int)((fromKeys[i] >> shift) & (Radix - 1))]++;
            int sum = 0;
            for (int d = 0; d < Radix; d++)
            {
                int c = counts[d];
                counts[d] = sum;
                sum += c;
            }
            for (int i = 0; i < count; i++)
            {
                int at = counts[(int)((fromKeys[i] >> shift) & (Radix - 1))]++;
                toKeys[at] = fromKeys[i];
                toItems[at] = fromItems[i];
            }
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromItems, toItems) = (toItems, fromItems);
        }
        if (fromKeys == keys) return;
        Array.Copy(fromKeys, keys, count);
        Array.Copy(fromItems, items, count);
    }
}
