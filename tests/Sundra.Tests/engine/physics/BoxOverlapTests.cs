using System.Numerics;

namespace Sundra.Tests;

/// <summary>Which points and balls a box meets, turned as its object is: what the pointer's picking and the triggers go by.</summary>
public sealed class BoxOverlapTests
{
    // A box 2 long and 0.5 wide about (1, 1): turned a quarter it stands from y 0 to 2, x 0.75 to 1.25.
    private static BoxCollider2D Box(float degrees)
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, "box");
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        obj.Transform.LocalEulerZ = degrees;
        BoxCollider2D box = obj.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 0.5f);
        return box;
    }

    [Theory]
    [InlineData(90f, 1f, 1.9f, true)]
    [InlineData(90f, 1.2f, 0.1f, true)]
    [InlineData(90f, 1.9f, 1f, false)]
    [InlineData(90f, 0.7f, 1f, false)]
    [InlineData(30f, 1.7794f, 1.45f, true)]
    [InlineData(30f, 0.55f, 1.7794f, false)]
    [InlineData(-30f, 1.7794f, 0.55f, true)]
    [InlineData(-30f, 1.7794f, 1.45f, false)]
    [InlineData(30f, 2.299f, 1.75f, false)]
    // On the edges: inside.
    [InlineData(0f, 2f, 1f, true)]
    [InlineData(0f, 1f, 1.25f, true)]
    public void A_turned_box_holds_the_points_inside_it_as_turned(float degrees, float x, float y, bool inside)
    {
        Assert.Equal(inside, Box(degrees).OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(90f, 1.5f, 1f, true)]
    [InlineData(90f, 2.2f, 1f, false)]
    [InlineData(90f, 1f, 2.2f, true)]
    [InlineData(90f, 1.5f, 2.3f, false)]
    [InlineData(90f, 0.6f, -0.15f, true)]
    [InlineData(90f, 0.5f, -0.2f, false)]
    [InlineData(30f, 2.0392f, 1.6f, true)]
    [InlineData(30f, 1.2f, 1.8f, false)]
    [InlineData(30f, 2.299f, 1.75f, false)]
    public void A_turned_box_meets_a_ball_within_its_radius_of_its_sides_and_corners(float degrees, float x, float y, bool meets)
    {
        Assert.Equal(meets, Box(degrees).OverlapsCircle(new Vector2(x, y), 0.3));
    }
}
