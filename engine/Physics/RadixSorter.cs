namespace GearRun.Engine;

/// <summary>
/// Least-significant-digit radix sort of unsigned numbers below 2^bits: linear in the count, where a comparison sort
/// grows by n log n, so ten times the colliders cost ten times as much to order and no more. Stable; keeps its
/// scratch space between sorts, so sorting allocates nothing once it has grown.
/// </summary>
internal sealed class RadixSorter
{
    private const int DigitBits = 10;
    private const int Radix = 1 << DigitBits;

    private readonly int[] _counts = new int[Radix];
    private ulong[] _scratch = new ulong[64];

    /// <summary>Sorts <paramref name="values"/>[0..count) ascending; every value must be below 2^<paramref name="bits"/>.</summary>
    public void Sort(ulong[] values, int count, int bits)
    {
        if (count < 2 || bits <= 0) return;
        if (_scratch.Length < count) _scratch = new ulong[Math.Max(count, _scratch.Length * 2)];
        int[] counts = _counts;
        ulong[] from = values, to = _scratch;
        for (int shift = 0; shift < bits; shift += DigitBits)
        {
            Array.Clear(counts);
            for (int i = 0; i < count; i++) counts[(int)((from[i] >> shift) & (Radix - 1))]++;
            int sum = 0;
            for (int d = 0; d < Radix; d++)
            {
                int c = counts[d];
                counts[d] = sum;
                sum += c;
            }
            for (int i = 0; i < count; i++)
            {
                ulong v = from[i];
                to[counts[(int)((v >> shift) & (Radix - 1))]++] = v;
            }
            (from, to) = (to, from);
        }
        if (from != values) Array.Copy(from, values, count);
    }
}
