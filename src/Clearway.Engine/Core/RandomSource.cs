namespace Clearway.Engine.Core;

/// <summary>Uniform random numbers; seed it in tests so runs repeat.</summary>
public sealed class RandomSource
{
    private Random random;

    /// <summary>Creates a source with a seed.</summary>
    public RandomSource(int seed) => random = new Random(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A float in [min, max], both bounds inclusive.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by the next-larger step lets max itself come out.
        var u = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + ((max - min) * u);
    }

    /// <summary>An integer in [min, max), as game designers expect of integer ranges.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>An integer in [min, max], both bounds inclusive.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : random.Next(min, max + 1);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
