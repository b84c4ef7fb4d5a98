using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Seedable random numbers. The generator (SplitMix64) is our own so a seed gives the same run on every machine
/// and runtime version, which replays and tests rely on. Nothing here allocates.
/// </summary>
public sealed class Rand
{
    // 2^24 - 1: a 24-bit draw divided by this reaches both 0 and exactly 1, and every step is a float.
    private const float UnitDivisor = 16777215f;

    private ulong _state;

    public Rand(int seed)
    {
        Seed(seed);
    }

    public void Seed(int seed)
    {
        _state = unchecked((uint)seed);
    }

    /// <summary>A fraction in 0…1, both ends included.</summary>
    public float Value => (NextBits() >> 40) / UnitDivisor;

    /// <summary>An integer in [min, max) with every value equally likely; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // The high half of a 64x64 product maps the draw onto the span; the bias is below 2^-32.
        ulong offset = Math.BigMul(NextBits(), span, out _);
        return (int)(minInclusive + (long)offset);
    }

    /// <summary>A float in the closed range between min and max; both ends can come out.</summary>
    public float Range(float min, float max) => ClosedLerp(min, max, Value);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float lengthSquared = p.LengthSquared();
                // Points too near the centre would normalise badly; outside the sphere would skew the directions.
                if (lengthSquared > 1e-6f && lengthSquared <= 1f)
                {
                    return p / MathF.Sqrt(lengthSquared);
                }
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>
    /// Written as a weighted sum rather than min + (max - min) * t so that t = 1 gives max exactly and a span
    /// wider than float's range does not overflow; the clamp absorbs the last rounding step.
    /// </summary>
    internal static float ClosedLerp(float min, float max, float t)
    {
        float r = (1f - t) * min + t * max;
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    private float Signed() => Value * 2f - 1f;

    private ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
