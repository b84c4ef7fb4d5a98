/*
 * Measures lookup, filling and remove-and-add on FOrderedDictionary. Lookup and RemoveAndAdd share
 * the dictionary filled in Setup, so both must leave it holding keys 0 to 63.
 */
using BenchmarkDotNet.Attributes;
using GearRun.Libs.DataStructures;

namespace GearRun.Bench.DataStructures;

/// <summary>The scheduler's use of the ordered dictionary: 64 integer keys. Figures are per single operation.</summary>
[MemoryDiagnoser]
public class OrderedDictionaryBenchmarks
{
    private const int Keys = 64;
    private FOrderedDictionary<int, int> _full = null!;

    [GlobalSetup]
    public void Setup()
    {
        _full = new FOrderedDictionary<int, int>();
        for (int k = 0; k < Keys; k++) _full.AddValue(k, k, false);
    }

    [Benchmark(Description = "lookup (TryGetValue) over 64 int keys", OperationsPerInvoke = Keys)]
    public int Lookup()
    {
        int sum = 0;
        for (int k = 0; k < Keys; k++)
            if (_full.TryGetValue(k, out int v, false)) sum += v;
        // Returning the sum (0 + 1 + ... + 63 = 2016) keeps the lookups from being optimised away.
        return sum;
    }

    [Benchmark(Description = "add: fill an empty dictionary to 64 int keys", OperationsPerInvoke = Keys)]
    public FOrderedDictionary<int, int> Add()
    {
        var d = new FOrderedDictionary<int, int>();
        for (int k = 0; k < Keys; k++) d.AddValue(k, k, false);
        return d;
    }

    [Benchmark(Description = "remove + re-add each of 64 int keys", OperationsPerInvoke = Keys)]
    public int RemoveAndAdd()
    {
        // Each key goes back before the next is removed, so the count never falls below 63 and
        // ends at 64. One operation here is a remove plus an add.
        for (int k = 0; k < Keys; k++)
        {
            _full.RemoveKeyedPair(k, false);
            _full.AddValue(k, k, false);
        }
        return _full.Count;
    }
}
