/*
 * Checks CircleCollider2D's point and ball queries against a circle built afresh for each case, so
 * no case sees another's state; both queries count an exact touch as a hit.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>Which points and balls a circle meets: what the pointer's picking and the circle triggers go by.</summary>
public sealed class CircleOverlapTests
{
    // Radius 0.5 about (1, 1).
    private static CircleCollider2D Circle()
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, "circle");
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        return circle;
    }

    /// <summary>
    /// (1.3, 1.3) lies 0.42 from the centre and (1.4, 1.4) lies 0.57, so a test by bounding square
    /// would wrongly accept the second.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, true)]
    [InlineData(1.3f, 1.3f, true)]
    [InlineData(1.4f, 1.4f, false)]
    [InlineData(1f, 0.4f, false)]
    public void A_circle_holds_the_points_within_its_radius_its_edge_included(float x, float y, bool inside)
    {
        Assert.Equal(inside, Circle().OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// The first row is an exact touch, 0.75 against 0.5 + 0.25, with no rounding in binary; (1.5,
    /// 1.7) is 0.86 away against a reach of 0.8.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.75f, 0.25f, true)]
    [InlineData(1f, 1.7f, 0.3f, true)]
    [InlineData(0.6f, 0.5f, 0.3f, true)]
    [InlineData(1.5f, 1.7f, 0.3f, false)]
    [InlineData(1.9f, 1f, 0.3f, false)]
    [InlineData(1f, 0.15f, 0.3f, false)]
    public void A_circle_meets_a_ball_within_the_sum_of_their_radii_a_touch_included(float x, float y, float radius, bool meets)
    {
        Assert.Equal(meets, Circle().OverlapsCircle(new Vector2(x, y), radius));
    }
}
