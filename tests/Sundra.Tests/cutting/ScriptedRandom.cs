
namespace Sundra.Tests;

/// <summary>Hands out queued integers (then the lowest allowed) and remembers every range asked for.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();

    public List<(int Min, int MaxExclusive)> Ranges { get; } = new();

    public void Queue(params int[] values)
    {
        foreach (int v in values)
            _ints.Enqueue(v);
    }

    public int Range(int min, int maxExclusive)
    {
        Ranges.Add((min, maxExclusive));
        return _ints.Count > 0 ? _ints.Dequeue() : min;
    }

    public float Value() => 0.5f;
}
