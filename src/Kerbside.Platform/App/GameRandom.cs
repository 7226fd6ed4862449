namespace Kerbside.Platform.App;

/// <summary>Seeded random numbers, so a headless run repeats exactly.</summary>
public sealed class GameRandom(int seed)
{
    private Random _random = new(seed);

    /// <summary>A uniform integer from min to max - 1 (max excluded), as the game's level and traffic picks expect.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform integer from min to max, both included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : _random.Next(min, max + 1);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();

    public void Reseed(int seed) => _random = new Random(seed);
}
