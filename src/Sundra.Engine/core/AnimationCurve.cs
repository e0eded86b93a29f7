/*
 * Sorts a private copy of the keys by time once, then answers each Evaluate by finding the two
 * keys around t and blending their values and tangents.
 */
namespace Sundra.Engine.Core;

/// <summary>A piecewise cubic Hermite curve over its keys; held flat beyond the first and last key.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static AnimationCurve Linear01() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>Smooth start and end, 0 at 0 and 1 at 1.</summary>
    public static AnimationCurve EaseInOut01() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    public float Evaluate(float t)
    {
        if (_keys.Length == 0)
            return 0f;
        if (t <= _keys[0].Time)
            return _keys[0].Value;
        Keyframe last = _keys[^1];
        if (t >= last.Time)
            return last.Value;
        // For a numeric t the scan needs no bounds check: t is below the last key's time here, so
        // it stops there at the latest.
        int i = 1;
        while (_keys[i].Time < t)
            i++;
        Keyframe a = _keys[i - 1];
        Keyframe b = _keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f)
            return b.Value;
        float u = (t - a.Time) / span;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        // Tangents are slopes per unit of time, so span scales them to u's 0..1 range. Linear01 at
        // t = 0.25 gives 0 + 0.140625 + 0.15625 - 0.046875 = 0.25.
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
