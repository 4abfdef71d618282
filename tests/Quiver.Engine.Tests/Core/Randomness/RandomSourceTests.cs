/*
 * Checks the ranges, spread and repeatability of RandomSource. Integer ranges leave out their
 * upper bound, while float ranges reach both ends. The float mapping is tested directly on chosen
 * bit patterns, which reaches ends that random draws would seldom hit, and the other tests draw
 * from fixed seeds, so their counts come out the same in each run.
 */
using Quiver.Engine.Randomness;

namespace Quiver.Engine.Tests.Core.Randomness;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(1, 11)]
    public void An_integer_range_gives_both_ends_but_never_its_upper_bound(int min, int maxExclusive)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();

        for (int i = 0; i < 5000; i++)
        {
            int value = random.Range(min, maxExclusive);
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
        }

        // Every draw was in range, so this many distinct values means none was missed: for -3 to 3
        // that is six, -3 to 2.
        Assert.Equal(maxExclusive - min, seen.Count);
    }

    /// <summary>
    /// Equal or reversed bounds give the lower argument instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 1)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int maxExclusive)
    {
        var random = new RandomSource(7);
        Assert.Equal(min, random.Range(min, maxExclusive));
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_and_spreads_evenly()
    {
        var random = new RandomSource(3);
        int negative = 0;
        for (int i = 0; i < 10000; i++)
        {
            // The width of this range, 2^32 - 1, does not fit in an int, so a signed subtraction
            // would overflow.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            if (value < 0) negative++;
        }
        // About half of 10,000 draws should be negative; the margin of 300 is six standard
        // deviations.
        Assert.InRange(negative, 4700, 5300);

        var counts = new int[10];
        for (int i = 0; i < 20000; i++) counts[random.Range(0, 10)]++;
        foreach (int count in counts) Assert.InRange(count, 1800, 2200);
    }

    /// <summary>
    /// Rows that differ in the low eight bits alone give the same result, and all ones gives max
    /// itself. With min above max the mapping runs downward, from 10 to -10.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f, 1f, 0f)]
    [InlineData(0xFFFFFFFFu, 0f, 1f, 1f)]
    [InlineData(0xFFFFFF00u, 0f, 1f, 1f)]
    [InlineData(0x000000FFu, 0f, 1f, 0f)]
    [InlineData(0x80000000u, 0f, 1f, 0.50000003f)]
    [InlineData(0u, -5f, 5f, -5f)]
    [InlineData(0xFFFFFFFFu, -5f, 5f, 5f)]
    [InlineData(0xFFFFFFFFu, 2f, 3f, 3f)]
    [InlineData(0u, 10f, -10f, 10f)]
    [InlineData(0xFFFFFFFFu, 10f, -10f, -10f)]
    [InlineData(0xFFFFFFFFu, 7f, 7f, 7f)]
    public void The_float_mapping_reaches_both_ends(uint bits, float min, float max, float expected)
    {
        Assert.Equal(expected, RandomSource.FloatFromBits(bits, min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(100f, 101f)]
    [InlineData(-0.001f, 1e6f)]
    [InlineData(0.3f, 0.7f)]
    [InlineData(-7.5f, -7.25f)]
    public void The_float_mapping_never_leaves_the_range_and_never_goes_backwards(float min, float max)
    {
        float previous = min;
        for (uint top = 0; top <= 0xFFFF; top++)
        {
            // Takes both ends of each block of 65,536 patterns, in rising order, so the last input
            // is 0xFFFFFFFF and must map to max.
            foreach (uint low in new[] { 0u, 0xFFFFu })
            {
                float value = RandomSource.FloatFromBits(top << 16 | low, min, max);
                Assert.InRange(value, min, max);
                Assert.True(value >= previous, $"0x{top << 16 | low:X8} mapped to {value}, below {previous}");
                previous = value;
            }
        }
        Assert.Equal(max, previous);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        // Mixes integer, float and plain draws in a fixed order, so the sequences match only if
        // each kind uses up the generator in the same way.
        static List<float> Draw(RandomSource r)
        {
            var values = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                values.Add(r.Range(0, 1000));
                values.Add(r.Range(-1f, 1f));
                values.Add(r.Value);
            }
            return values;
        }

        var first = Draw(new RandomSource(42));
        Assert.Equal(first, Draw(new RandomSource(42)));
        Assert.NotEqual(first, Draw(new RandomSource(43)));

        var reseeded = new RandomSource(1);
        // Moves the generator on before reseeding, so leftover state would spoil the comparison.
        Draw(reseeded);
        reseeded.Reseed(42);
        Assert.Equal(first, Draw(reseeded));
        Assert.Equal(42, reseeded.Seed);
        using var engine = Loop.NewEngine(seed: 42);
        // Matches from the first value on, so setting up the engine must not have used any draws.
        Assert.Equal(first, Draw(engine.Random));
    }

    [Fact]
    public void Values_cover_0_to_1()
    {
        var random = new RandomSource(11);
        // Start at the opposite ends, so the first draw replaces both.
        float low = 1, high = 0;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        Assert.InRange(low, 0f, 0.001f);
        Assert.InRange(high, 0.999f, 1f);
    }
}
