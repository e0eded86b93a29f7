namespace Sundra.Engine.Core;

/// <summary>The engine's shared generator; a seed makes a run repeatable.</summary>
public sealed class SeededRandom : IRandomSource
{
    // 2^24 + 1 outcomes over [0, 1]: every float step of a 24-bit mantissa, both ends reachable.
    private const int ValueSteps = 1 << 24;

    private readonly Random _random;

    public SeededRandom(int? seed)
    {
        Seed = seed;
        _random = seed is int s ? new Random(s) : new Random();
    }

    public int? Seed { get; }

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public float Value() => _random.Next(0, ValueSteps + 1) / (float)ValueSteps;
}
