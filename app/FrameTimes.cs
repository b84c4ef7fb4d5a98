/*
 * Keeps frame times in a fixed ring: Add overwrites the oldest slot once the ring is full, and the
 * indexer turns an age-ordered index into a slot, which Average, Max and the overlay's graph read
 * through.
 */
namespace GearRun.App;

/// <summary>The last few hundred frame times, for the overlay's graph and the benchmarks' averages.</summary>
public sealed class FrameTimes
{
    private readonly float[] _seconds;
    /// <summary>
    /// The slot the next Add writes; in a full ring it holds the oldest time.
    /// </summary>
    private int _next;

    public FrameTimes(int capacity = 240) => _seconds = new float[capacity];

    public int Count { get; private set; }

    public int Capacity => _seconds.Length;

    public void Add(float seconds)
    {
        _seconds[_next] = seconds;
        _next = (_next + 1) % _seconds.Length;
        if (Count < _seconds.Length) Count++;
    }

    /// <summary>Oldest first.</summary>
    public float this[int index] => _seconds[(_next - Count + index + _seconds.Length * 2) % _seconds.Length];

    public float Average
    {
        get
        {
            if (Count == 0) return 0f;
            double sum = 0;
            for (int i = 0; i < Count; i++) sum += this[i];
            return (float)(sum / Count);
        }
    }

    public float Max
    {
        get
        {
            float max = 0f;
            for (int i = 0; i < Count; i++) max = MathF.Max(max, this[i]);
            return max;
        }
    }
}
