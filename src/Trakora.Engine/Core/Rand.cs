namespace Trakora.Engine;

/// <summary>The engine's random source. Int ranges exclude the upper bound; float ranges include both bounds.</summary>
public static class Rand
{
    private static System.Random _rng = new();
    public static void Seed(int seed) => _rng = new System.Random(seed);
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _rng.Next(min, maxExclusive);
    public static float Range(float min, float maxInclusive)
    {
        if (maxInclusive < min) (min, maxInclusive) = (maxInclusive, min);
        // NextDouble is in [0,1); scale so that both ends can be produced.
        double u = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(min + (maxInclusive - min) * u);
    }
    public static float Value => Range(0f, 1f);
}
