namespace Zibor.Engine.Core;

/// <summary>
/// The game's random source. Seeded per runtime, so a test that fixes the seed sees the same draws.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float between the bounds, both included.</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}

/// <summary>Random draws for game code, from the current runtime's source.</summary>
public static class Rng
{
    public static int Range(int min, int maxExclusive) => GameWorld.Current.Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => GameWorld.Current.Random.Range(min, max);

    public static float Value => GameWorld.Current.Random.Value;
}
