namespace Silkstrike.Engine;

/// <summary>Seeded random source: the same seed gives the same run.</summary>
public sealed class GameRandom
{
    Random _rng;
    public GameRandom(int seed) { _rng = new Random(seed); Seed = seed; }
    public int Seed { get; private set; }
    public void Reseed(int seed) { _rng = new Random(seed); Seed = seed; }

    /// <summary>Uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        double u = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(min + (max - min) * u);
    }

    /// <summary>Uniform int in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
