
namespace Sundra.Tests.Extras;

/// <summary>Hands out the given values in order, so a test knows every draw.</summary>
internal sealed class ScriptedRandom(params float[] values) : IRandomSource
{
    private int _next;

    public int Draws => _next;

    public int Range(int min, int maxExclusive) => throw new NotSupportedException("the palette draws floats only");

    public float Value() => values[_next++];
}
