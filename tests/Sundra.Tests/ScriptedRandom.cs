
namespace Sundra.Tests;

/// <summary>
/// Hands out queued values, so a test knows every draw: floats (then <see cref="Fallback"/>) and integers
/// (then the lowest allowed). Counts the floats drawn and remembers every range asked for.
/// </summary>
internal sealed class ScriptedRandom(params float[] values) : IRandomSource
{
    private readonly Queue<float> _values = new(values);
    private readonly Queue<int> _ints = new();

    public float Fallback { get; set; } = 0.5f;

    /// <summary>How many floats were drawn, fallbacks included.</summary>
    public int Draws { get; private set; }

    public List<(int Min, int MaxExclusive)> Ranges { get; } = new();

    public void Push(params float[] values)
    {
        foreach (float v in values)
            _values.Enqueue(v);
    }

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

    public float Value()
    {
        Draws++;
        return _values.Count > 0 ? _values.Dequeue() : Fallback;
    }
}
