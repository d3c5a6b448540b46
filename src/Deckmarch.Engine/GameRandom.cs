namespace Deckmarch.Engine;

/// <summary>Uniform random numbers; seeded, a run repeats exactly.</summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed)
    {
        this.seed = seed;
        _rng = new Random(seed);
    }

    public int seed { get; private set; }

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        _rng = new Random(newSeed);
    }

    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float v = value;
        // Rounding in the lerp can land a hair past the top, or short of it when v is 1.
        if (v >= 1) return max;
        float r = min + (max - min) * v;
        return min <= max ? Math.Clamp(r, min, max) : Math.Clamp(r, max, min);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float value => _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
}
