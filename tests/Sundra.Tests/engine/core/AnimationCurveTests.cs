
/*
 * Pins down how AnimationCurve interpolates between keyframes with cubic Hermite segments. The
 * expected numbers are worked out by hand from the Hermite basis functions, for flat, linear and
 * one-sided tangents. Other cases cover sorting of the keys and the constant value held before the
 * first key and after the last.
 */
namespace Sundra.Tests;

public sealed class AnimationCurveTests
{
    private static readonly AnimationCurve Ease = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>
    /// With flat tangents the curve from 0 to 1 is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 =
    /// 0.15625. Times -3 and 7 lie outside the keys and take the nearest end value.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    public void Flat_tangents_ease_in_and_out_and_hold_outside_the_keys(float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(t), 5);

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2.5f, 5f)]
    [InlineData(3.75f, 7.5f)]
    public void Tangents_are_slopes_per_unit_of_time_over_uneven_spans(float t, float expected)
    {
        // Keys on the line v = 2t with slope 2 everywhere: a cubic Hermite reproduces the line exactly
        // only when each tangent is scaled by its segment's length.
        var line = new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(2f, 4f, 2f, 2f), new Keyframe(5f, 10f, 2f, 2f));
        // At t = 0.5 the first span, 2 long, is a quarter done: the values give 4 * 0.15625 =
        // 0.625, and the tangents, scaled to 2 * 2 = 4, add 4 * (0.140625 - 0.046875) = 0.375,
        // which makes 1.
        Assert.Equal(expected, line.Evaluate(t), 5);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_each_key_is_met_exactly()
    {
        var curve = new AnimationCurve(new Keyframe(2f, -1f, 3f, 3f), new Keyframe(0f, 4f), new Keyframe(1f, 0.5f, -2f, 1f));

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(static k => k.Time));
        // No precision is given from here on, so a key's time must return its stored value
        // exactly.
        Assert.Equal(4f, curve.Evaluate(0f));
        Assert.Equal(0.5f, curve.Evaluate(1f));
        Assert.Equal(-1f, curve.Evaluate(2f));
        Assert.Equal(4f, curve.Evaluate(-1f));
        Assert.Equal(-1f, curve.Evaluate(9f));
    }

    [Fact]
    public void Out_tangent_of_one_key_and_in_tangent_of_the_next_shape_the_segment_between()
    {
        // The third argument of Keyframe is the in tangent and the fourth the out tangent.
        // Swapping them would leave this segment flat at both ends.
        var steepStart = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 0f, 0f));
        var steepEnd = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 3f, 0f));

        // h10(0.25) = 0.140625 and h11(0.25) = -0.046875, on top of the eased 0.15625.
        Assert.Equal(0.15625f + 3f * 0.140625f, steepStart.Evaluate(0.25f), 5);
        Assert.Equal(0.15625f - 3f * 0.046875f, steepEnd.Evaluate(0.25f), 5);
    }
}
