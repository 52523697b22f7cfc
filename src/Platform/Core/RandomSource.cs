namespace Platform;

/// <summary>The one injectable, seedable random source of the engine.</summary>
public sealed class RandomSource(int seed)
{
    private readonly Random _random = new(seed);

    public static RandomSource Shared => Engine.Current.Random;

    /// <summary>A value in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>An int in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    public void NextBytes(Span<byte> buffer) => _random.NextBytes(buffer);
}
