namespace Sundra.Engine.Core;

public interface IRandomSource
{
    /// <summary>An integer in [min, maxExclusive).</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value();
}
