namespace PassBreaker.Engine;

/// <summary>Uniform random numbers from one seedable source.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed) => random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number n with min ≤ n &lt; max (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number n with min ≤ n &lt; max.</summary>
    public float Range(float min, float max)
    {
        // float rounding can land exactly on max near the top of the range
        var v = min + ((max - min) * Value());
        return v < max || max <= min ? v : MathF.BitDecrement(max);
    }

    /// <summary>A number in [0, 1).</summary>
    public float Value()
    {
        // a double just below 1 rounds to 1f
        var v = (float)random.NextDouble();
        return v < 1f ? v : MathF.BitDecrement(1f);
    }

    public double NextDouble() => random.NextDouble();
}
