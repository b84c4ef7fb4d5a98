/*
 * Checks the Rand generator: repeatable sequences, the bounds of integer and float ranges, and the
 * spread of random points. Seeds are fixed, so the statistical tests draw the same numbers on each
 * run and do not fail by chance. A change to the algorithm shows up first in the reference
 * sequence.
 */
using System.Numerics;

namespace GearRun.Engine.Tests;

public class RandTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_on_every_run_and_after_reseeding()
    {
        // Reference SplitMix64 outputs for seed 1234567, mapped onto [0, 1000).
        int[] expected = [350, 173, 532, 249, 889, 423];
        var rand = new Rand(1234567);
        Assert.Equal(expected, Draw(rand));

        // Reseeding must restart the sequence from its first value, whatever was drawn before.
        rand.Seed(1234567);
        Assert.Equal(expected, Draw(rand));
        Assert.NotEqual(expected, Draw(new Rand(1234568)));

        static int[] Draw(Rand r)
        {
            var values = new int[6];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = r.Range(0, 1000);
            }

            return values;
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        // An upper bound at or below the minimum gives the minimum and does not throw. In the last
        // case max − min wraps round to 1 in 32-bit arithmetic, so a width worked out that way
        // would look like a valid range.
        Assert.Equal(min, new Rand(1).Range(min, max));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-100, 100)]
    [InlineData(30, 90)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Integer_draws_stay_below_the_upper_bound(int min, int max)
    {
        var rand = new Rand(7);
        for (int i = 0; i < 10_000; i++)
        {
            int value = rand.Range(min, max);
            // InRange includes both ends, hence max − 1. The full int range is 2³² − 1 wide, more
            // than an int can hold, and the last case leaves a single possible value.
            Assert.InRange(value, min, max - 1);
        }
    }

    [Fact]
    public void Every_entry_of_a_list_is_drawn_about_equally_often()
    {
        var rand = new Rand(3);
        var counts = new int[4];
        for (int i = 0; i < 40_000; i++)
        {
            counts[rand.Range(0, 4)]++;
        }

        // 40,000 draws over 4 entries average 10,000 each. The standard deviation is about 87, so
        // a margin of 500 leaves ample room for an even generator.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1e-7f)]
    [InlineData(0.7f, 0.1f)]
    [InlineData(float.MinValue, float.MaxValue)]
    public void Float_ranges_are_closed_and_reach_both_ends_exactly(float min, float max)
    {
        Assert.Equal(min, Rand.ClosedLerp(min, max, 0f));
        // Must be exact: min + (max − min) × t can miss the end. From −3.3 to 1e-7 the difference
        // rounds to 3.3, which would give 0 at t = 1. Across the whole float range the difference
        // overflows to infinity.
        Assert.Equal(max, Rand.ClosedLerp(min, max, 1f));
        Assert.True(float.IsFinite(Rand.ClosedLerp(min, max, 0.5f)));

        var rand = new Rand(11);
        for (int i = 0; i < 10_000; i++)
        {
            // One case has its ends reversed, so the bounds are put in order before the check.
            Assert.InRange(rand.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
            Assert.InRange(rand.Value, 0f, 1f);
        }
    }

    [Fact]
    public void Points_in_and_on_the_unit_shapes_stay_in_bounds_and_spread_around_the_centre()
    {
        var rand = new Rand(5);
        Vector3 insideSum = default, onSum = default;
        Vector2 circleSum = default;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            var inside = rand.InsideUnitSphere;
            var on = rand.OnUnitSphere;
            var circle = rand.InsideUnitCircle;
            Assert.True(inside.LengthSquared() <= 1f);
            // A unit-length vector in floats is seldom exactly 1 long, so a small margin is
            // allowed.
            Assert.InRange(on.Length(), 0.9999f, 1.0001f);
            Assert.True(circle.LengthSquared() <= 1f);
            insideSum += inside;
            onSum += on;
            circleSum += circle;
        }

        // The mean of points spread evenly round the centre tends to zero; with 20,000 of them its
        // typical length is below 0.01. Points favouring one side would push it past 0.03.
        Assert.True((insideSum / n).Length() < 0.03f);
        Assert.True((onSum / n).Length() < 0.03f);
        Assert.True((circleSum / n).Length() < 0.03f);
    }
}
