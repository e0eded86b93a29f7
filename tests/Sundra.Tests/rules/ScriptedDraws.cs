
namespace Sundra.Tests;

/// <summary>Hands out queued values; once they run out, a fixed fallback. Ranges give their lower end.</summary>
internal sealed class ScriptedDraws(params float[] values) : IRandomSource
{
    private readonly Queue<float> _values = new(values);

    public float Fallback { get; set; } = 0.5f;

    public void Push(params float[] values)
    {
        foreach (float v in values)
            _values.Enqueue(v);
    }

    public int Range(int min, int maxExclusive) => min;

    public float Value() => _values.Count > 0 ? _values.Dequeue() : Fallback;
}
