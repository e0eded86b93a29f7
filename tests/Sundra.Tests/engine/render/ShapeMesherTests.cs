/*
 * Checks the meshes of the built-in shapes, which lie in a box of side 1 centred on the origin.
 * Sample points on either side of each outline show the form, and a circle's total area shows how
 * closely its segments follow the disc.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class ShapeMesherTests
{
    /// <summary>
    /// The circle's radius is 0.5: (0.34, 0.34) lies 0.481 from the centre and (0.37, 0.37) lies
    /// 0.523. For the ring, (0.35, 0) must be empty, so a thickness of 0.2 cannot mean 0.2 box
    /// units, which would reach in to 0.3.
    /// </summary>
    [Theory]
    [InlineData(SpriteShape.Circle, 0f, 0f, true)]
    [InlineData(SpriteShape.Circle, 0.48f, 0f, true)]
    [InlineData(SpriteShape.Circle, 0.34f, 0.34f, true)]
    [InlineData(SpriteShape.Circle, 0.37f, 0.37f, false)]
    [InlineData(SpriteShape.Circle, 0.52f, 0f, false)]
    [InlineData(SpriteShape.Ring, 0f, 0f, false)]
    [InlineData(SpriteShape.Ring, 0.35f, 0f, false)]
    [InlineData(SpriteShape.Ring, 0f, 0.45f, true)]
    [InlineData(SpriteShape.Ring, 0.52f, 0f, false)]
    [InlineData(SpriteShape.Rectangle, 0.49f, 0.49f, true)]
    [InlineData(SpriteShape.Rectangle, 0.51f, 0f, false)]
    [InlineData(SpriteShape.Arrow, 0.45f, 0f, true)]
    [InlineData(SpriteShape.Arrow, -0.45f, 0f, true)]
    [InlineData(SpriteShape.Arrow, -0.45f, 0.3f, false)]
    [InlineData(SpriteShape.Arrow, 0.1f, 0.4f, true)]
    [InlineData(SpriteShape.Arrow, 0.45f, 0.3f, false)]
    public void Shapes_fill_their_unit_box_as_drawn(SpriteShape shape, float x, float y, bool covered)
    {
        var triangles = new TriangleBuffer();

        ShapeMesher.Build(shape, ringThickness: 0.2f, segments: 48, triangles);

        Assert.Equal(covered, TriangleCover.Covers(triangles.Corners, new Vector2(x, y)));
    }

    [Fact]
    public void A_circle_has_the_area_of_its_disc()
    {
        var triangles = new TriangleBuffer();

        ShapeMesher.Build(SpriteShape.Circle, 0f, 64, triangles);

        // A polygon of 64 sides inscribed in the disc has about 99.8% of its area. It cannot
        // exceed the disc, so a larger sum would mean overlapping triangles.
        Assert.InRange(TriangleCover.Area(triangles.Corners), MathF.PI * 0.25f * 0.995f, MathF.PI * 0.25f);
    }
}
