namespace KunaiRun.Engine;

/// <summary>Seeded uniform random numbers, one stream per runtime so runs repeat.</summary>
public sealed class RandomStream
{
    private Random random;

    public RandomStream(int seed) => random = new Random(seed);

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        // NextDouble is in [0, 1); stretching by the next representable step closes the range.
        var t = random.NextDouble() * (1.0 + 1e-7);
        if (t > 1.0) t = 1.0;
        return (float)(min + (max - min) * t);
    }

    /// <summary>An integer in [min, max), as the usual convention for integer ranges.</summary>
    public int Range(int min, int max) => min >= max ? min : random.Next(min, max);
}

/// <summary>Random numbers as behaviours use them.</summary>
public static class GameRandom
{
    public static float Range(float min, float max) => EngineRuntime.Current.Random.Range(min, max);
    public static int Range(int min, int max) => EngineRuntime.Current.Random.Range(min, max);
}
