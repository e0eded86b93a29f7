/*
 * Checks the 2D queries RayCast and OverlapPoint against outlines, circles and boxes with known
 * answers. Each test builds its own engine, adds colliders directly or with the PhysicsScene
 * helpers, and queries at once without running a frame, so colliders must be visible to queries as
 * soon as they are set up or changed. Hits on axis-aligned walls are compared exactly, slanted and
 * round ones within a small tolerance. The cases also cover masks, reach, disabled objects, starts
 * on or inside a shape, and a ray of zero direction.
 */
using System.Numerics;
using static Sundra.Tests.PhysicsScene;

namespace Sundra.Tests;

public sealed class RayCastTests
{
    /// <summary>
    /// Limits a ray to the outline's layer, so that other colliders in the scene cannot answer for
    /// it.
    /// </summary>
    private static readonly int BoundaryMask = PhysicsLayers.MaskOf(GameLayers.Boundary);

    // Slanted walls: the hit must still lie on the wall.
    private static readonly Vector2[] Pentagon =
    [
        new(-3.3f, -4.1f), new(3.7f, -3.9f), new(4.9f, 1.3f), new(0.3f, 5.7f), new(-4.6f, 1.9f),
    ];

    /// <summary>
    /// The L's notch takes up x &gt; 0, y &gt; 1, so rays going up from (-2, -3) and (2, -3) end at
    /// different heights, 6 and 1. The rows through a corner check that a ray cannot slip between
    /// two edges that share a point.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> InsideLShape => new()
    {
        // origin, direction, expected hit
        { -2f, -3f, 0f, 1f, -2f, 6f },
        { 2f, -3f, 0f, 1f, 2f, 1f },
        { 2f, -3f, 1f, 0f, 4.5f, -3f },
        { -2f, 3f, 1f, 0f, 0f, 3f },
        { -2f, 3f, -1f, 0f, -4.5f, 3f },
        { 1.3f, 0.1f, 0f, -1f, 1.3f, -6f },
        // Through the inner corner and through an outer corner: the corner itself.
        { -1f, 0f, 1f, 1f, 0f, 1f },
        { 0f, -1.5f, 0.9f, -0.9f, 4.5f, -6f },
    };

    [Theory]
    [MemberData(nameof(InsideLShape))]
    public void Ray_from_inside_hits_the_outline_exactly(float ox, float oy, float dx, float dy, float hx, float hy)
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, LShape);

        Assert.True(engine.Physics.RayCast(new Vector2(ox, oy), new Vector2(dx, dy), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit));
        Assert.Same(boundary, hit.Collider);
        // Compared without tolerance: the hit must land on the wall's coordinate to the last bit.
        Assert.Equal(new Vector2(hx, hy), hit.Point);
        // Distance is in world units, not in multiples of the direction, which need not have
        // length 1. From (-1, 0) along (1, 1) to (0, 1) it is 1.414, though the direction is added
        // only once.
        Assert.Equal(Vector2.Distance(new Vector2(ox, oy), hit.Point), hit.Distance, 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(-0.28f, -0.96f)]
    public void Ray_hit_on_a_slanted_wall_lies_on_the_wall(float dx, float dy)
    {
        var engine = new GameEngine();
        Boundary(engine, Pentagon);
        var origin = new Vector2(0.4f, -0.7f);

        Assert.True(engine.Physics.RayCast(origin, new Vector2(dx, dy), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit));
        Assert.True(DistanceToOutline(Pentagon, hit.Point) < 1e-6f, $"{hit.Point} is off the outline");
        // A ray along an axis must keep its other coordinate exactly, even where the slanted wall
        // makes the hit itself a rounded value.
        if (dx == 0f)
            Assert.Equal(origin.X, hit.Point.X);
        if (dy == 0f)
            Assert.Equal(origin.Y, hit.Point.Y);
        // The first wall along the ray, not one further on.
        Vector2 halfway = (origin + hit.Point) * 0.5f;
        Assert.True(Inside(Pentagon, halfway));
    }

    /// <summary>
    /// Columns are shape, origin, direction, whether it hits, the point and the distance; the last
    /// two are unused on a miss. For the circle at y = 1.3 the ray passes 0.3 off the centre, so
    /// half the chord is √(0.25 - 0.09) = 0.4 and it enters at x = 0.6. For the turned box, the ray
    /// up through its centre enters 0.25 / cos 30° = 0.2887 below it, at y = 0.7113. An origin
    /// inside a shape or on its rim is itself the hit, at distance 0.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, Vector2, float> AtCirclesAndBoxes => new()
    {
        // A circle of radius 0.5 about (1, 1): in through its side, off its axis, slantwise; past it, away from it.
        { "circle", new(-2f, 1f), new(1f, 0f), true, new(0.5f, 1f), 2.5f },
        { "circle", new(1f, -2f), new(0f, 1f), true, new(1f, 0.5f), 2.5f },
        { "circle", new(-2f, 1.3f), new(1f, 0f), true, new(0.6f, 1.3f), 2.6f },
        { "circle", new(-1f, -1f), new(1f, 1f), true, new(1f - 0.3535534f, 1f - 0.3535534f), 2.3284271f },
        { "circle", new(-2f, 2f), new(1f, 0f), false, default, 0f },
        { "circle", new(3f, 1f), new(1f, 0f), false, default, 0f },
        { "circle", new(1.2f, 1.1f), new(1f, 0f), true, new(1.2f, 1.1f), 0f },
        { "circle", new(1.5f, 1f), new(1f, 0f), true, new(1.5f, 1f), 0f },
        // A box 2 × 0.5 about (1, 1) turned 30 degrees: through its long sides, its end, slantwise; past it, away from it.
        { "box", new(1f, -2f), new(0f, 1f), true, new(1f, 0.7113249f), 2.7113249f },
        { "box", new(1.5f, -2f), new(0f, 1f), true, new(1.5f, 1f), 3f },
        { "box", new(-1.5980762f, -0.5f), new(0.8660254f, 0.5f), true, new(0.1339746f, 0.5f), 2f },
        { "box", new(3f, 3f), new(-1f, -1f), true, new(1.6830127f, 1.6830127f), 1.8625013f },
        { "box", new(2.6f, 0.2f), new(-1f, 0.5f), true, new(1.2679492f, 0.8660254f), 1.4892781f },
        { "box", new(-2f, 2.5f), new(1f, 0f), false, default, 0f },
        { "box", new(3f, 1f), new(1f, 0f), false, default, 0f },
        { "box", new(1.2f, 1.1f), new(1f, 0f), true, new(1.2f, 1.1f), 0f },
    };

    [Theory]
    [MemberData(nameof(AtCirclesAndBoxes))]
    public void Ray_meets_a_circle_or_a_turned_box_where_it_enters_it(string shape, Vector2 origin, Vector2 direction, bool hits, Vector2 point, float distance)
    {
        var engine = new GameEngine();
        var obj = new GameObject(engine, shape);
        obj.Transform.Position = new Vector3(1f, 1f, 0f);
        if (shape == "circle")
        {
            obj.AddComponent<CircleCollider2D>().radius = 0.5f;
        }
        else
        {
            // Turned so that a test against the box's unturned bounds would give other points than
            // those in the table.
            obj.Transform.LocalEulerZ = 30f;
            obj.AddComponent<BoxCollider2D>().size = new Vector2(2f, 0.5f);
        }

        Assert.Equal(hits, engine.Physics.RayCast(origin, direction, float.PositiveInfinity, PhysicsLayers.AllLayers, out RaycastHit2D hit));
        if (!hits)
            return;
        Assert.True(Vector2.Distance(point, hit.Point) < 1e-4f, $"hit at {hit.Point}, not {point}");
        // Slantwise rows have directions longer than 1, so this also checks that the distance is a
        // real length: from (-1, -1) to the circle it is 2√2 - 0.5 = 2.3284.
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Fact]
    public void Ray_starting_on_a_wall_hits_it_at_distance_zero()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle);
        var onWall = new Vector2(-4.5f, 1f);

        // The origin counts as part of the ray. If a zero distance were passed over, the ray would
        // go on to the opposite wall at x = 4.5.
        Assert.True(engine.Physics.RayCast(onWall, new Vector2(1f, 0f), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit));
        Assert.Same(boundary, hit.Collider);
        Assert.Equal(onWall, hit.Point);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Ray_along_a_wall_ends_at_the_corner()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);

        Assert.True(engine.Physics.RayCast(new Vector2(0f, -6f), new Vector2(1f, 0f), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit));
        // The bottom wall runs along the ray and is not hit; the right wall meets it at the corner.
        Assert.Equal(new Vector2(4.5f, -6f), hit.Point);
    }

    /// <summary>
    /// From (10, 0) the three rays point away from the rectangle, run beside it and point at it;
    /// the last must stop at the near wall, x = 4.5, and not at the far one.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 1f, 0f, false)]
    [InlineData(10f, 0f, 0f, 1f, false)]
    [InlineData(10f, 0f, -1f, 0f, true)]
    public void Ray_from_outside_hits_only_when_it_points_at_the_outline(float ox, float oy, float dx, float dy, bool hits)
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);

        bool found = engine.Physics.RayCast(new Vector2(ox, oy), new Vector2(dx, dy), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit);

        Assert.Equal(hits, found);
        if (hits)
            Assert.Equal(new Vector2(4.5f, oy), hit.Point);
    }

    /// <summary>
    /// The chain runs from (0, 0) to (2, 0) and up to (2, 2). The misses pass just beyond it: to
    /// the right of x = 2, above the end at y = 2, and to the left of the start at x = 0.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f, 1f, true, 1f, 0f)]
    [InlineData(3f, 1f, -1f, 0f, true, 2f, 1f)]
    [InlineData(3f, -1f, 0f, 1f, false, 0f, 0f)]
    [InlineData(2.5f, 2.5f, -1f, 0f, false, 0f, 0f)]
    [InlineData(-1f, 0.5f, 0f, -1f, false, 0f, 0f)]
    public void Ray_past_the_end_of_an_open_chain_misses(float ox, float oy, float dx, float dy, bool hits, float hx, float hy)
    {
        var engine = new GameEngine();
        var go = new GameObject(engine, "chain") { Layer = GameLayers.Boundary };
        // The points go in without Closed, so the chain keeps two free ends.
        go.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(2f, 2f)]);

        bool found = engine.Physics.RayCast(new Vector2(ox, oy), new Vector2(dx, dy), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit);

        Assert.Equal(hits, found);
        if (hits)
            Assert.Equal(new Vector2(hx, hy), hit.Point);
    }

    /// <summary>
    /// Three colliders lie on one ray going up: the ignored circle entered at 0.75, the item at 1.5
    /// and the boundary at 6. Each mask lets a different one be the first.
    /// </summary>
    [Fact]
    public void Ray_respects_the_layer_mask_and_the_distance()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle);
        var itemObject = new GameObject(engine, "item") { Layer = GameLayers.Item };
        itemObject.Transform.Position = new Vector3(0f, 2f, 0f);
        BoxCollider2D item = itemObject.AddComponent<BoxCollider2D>();
        var ignored = new GameObject(engine, "ignored") { Layer = PhysicsLayers.IgnoreRaycast };
        ignored.Transform.Position = new Vector3(0f, 1f, 0f);
        ignored.AddComponent<CircleCollider2D>().radius = 0.25f;
        Vector2 origin = Vector2.Zero, up = new(0f, 1f);

        Assert.True(engine.Physics.RayCast(origin, up, float.PositiveInfinity, BoundaryMask, out RaycastHit2D toBoundary));
        Assert.Same(boundary, toBoundary.Collider);
        Assert.Equal(new Vector2(0f, 6f), toBoundary.Point);

        // This mask leaves out the IgnoreRaycast layer, so the nearer circle is passed over and
        // the item's lower edge is met, half a unit below its centre at y = 2.
        Assert.True(engine.Physics.RayCast(origin, up, float.PositiveInfinity, PhysicsLayers.DefaultRaycastLayers, out RaycastHit2D first));
        Assert.Same(item, first.Collider);
        Assert.Equal(new Vector2(0f, 1.5f), first.Point);

        Assert.True(engine.Physics.RayCast(origin, up, float.PositiveInfinity, PhysicsLayers.AllLayers, out RaycastHit2D any));
        Assert.Equal("ignored", any.Collider!.Owner.Name);
        Assert.Equal(0.75f, any.Distance, 5);

        // The reach of 1.4 ends just short of the item's edge at 1.5.
        Assert.False(engine.Physics.RayCast(origin, up, 1.4f, PhysicsLayers.DefaultRaycastLayers, out _));
    }

    [Fact]
    public void Ray_ignores_disabled_colliders_and_inactive_objects()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle);
        Vector2 origin = Vector2.Zero, up = new(0f, 1f);

        boundary.Enabled = false;
        Assert.False(engine.Physics.RayCast(origin, up, float.PositiveInfinity, BoundaryMask, out _));
        // Switched back on before the object is made inactive, so that the next miss can come only
        // from the inactive object. The hit at the end shows that both switches can be undone.
        boundary.Enabled = true;
        boundary.Owner.SetActive(false);
        Assert.False(engine.Physics.RayCast(origin, up, float.PositiveInfinity, BoundaryMask, out _));
        boundary.Owner.SetActive(true);
        Assert.True(engine.Physics.RayCast(origin, up, float.PositiveInfinity, BoundaryMask, out _));
    }

    [Fact]
    public void New_points_replace_the_outline_at_once()
    {
        var engine = new GameEngine();
        EdgeCollider2D boundary = Boundary(engine, Rectangle);
        // No frame runs after this call. Upwards from (2, -3) the old rectangle would give y = 6,
        // the L gives y = 1.
        boundary.SetPoints(Closed(LShape));

        Assert.True(engine.Physics.RayCast(new Vector2(2f, -3f), new Vector2(0f, 1f), float.PositiveInfinity, BoundaryMask, out RaycastHit2D hit));
        Assert.Equal(new Vector2(2f, 1f), hit.Point);
    }

    [Fact]
    public void Point_query_finds_boxes_and_circles_and_nothing_elsewhere()
    {
        var engine = new GameEngine();
        Boundary(engine, Rectangle);
        var itemObject = new GameObject(engine, "item") { Tag = "DirectionItem", Layer = GameLayers.Item };
        itemObject.Transform.Position = new Vector3(2f, 3f, 0f);
        itemObject.Transform.LocalEulerZ = 90f;
        BoxCollider2D box = itemObject.AddComponent<BoxCollider2D>();
        // Turned by 90 degrees about (2, 3) the box covers x from 1.75 to 2.25 and y from 2 to 4.
        // It is a trigger as well, and the queries below must find it all the same.
        box.size = new Vector2(2f, 0.5f);
        box.isTrigger = true;
        var marker = new GameObject(engine, "marker");
        marker.Transform.Position = new Vector3(-2f, -1f, 0f);
        CircleCollider2D circle = marker.AddComponent<CircleCollider2D>();
        circle.radius = 0.5f;
        int all = PhysicsLayers.DefaultRaycastLayers;

        // Turned a quarter: the box is tall, not wide.
        Assert.Same(box, engine.Physics.OverlapPoint(new Vector2(2.1f, 3.9f), all));
        // Only the box before its turn would hold this point, since it then reached from x = 1 to
        // 3 and from y = 2.75 to 3.25.
        Assert.Null(engine.Physics.OverlapPoint(new Vector2(2.9f, 3.1f), all));
        // The offset (0.3, 0.3) is 0.42 from the centre and inside the radius of 0.5. The offset
        // (0.4, 0.4) in the next check is 0.57 away, outside the circle though still within its
        // bounding square.
        Assert.Same(circle, engine.Physics.OverlapPoint(new Vector2(-2.3f, -0.7f), all));
        Assert.Null(engine.Physics.OverlapPoint(new Vector2(-2.4f, -0.6f), all));
        // Edges have no inside.
        Assert.Null(engine.Physics.OverlapPoint(new Vector2(4.5f, 0f), all));
        // The box lies over this point, but its layer is not in the mask.
        Assert.Null(engine.Physics.OverlapPoint(new Vector2(2f, 3f), PhysicsLayers.MaskOf(GameLayers.Boundary)));

        // With a zero direction the ray works as a point query: it finds the box that holds its
        // origin, and finds nothing at (0, 0), although the boundary surrounds that point.
        Assert.True(engine.Physics.RayCast(new Vector2(2f, 3f), Vector2.Zero, 1f, all, out RaycastHit2D hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal("DirectionItem", hit.Collider!.Owner.Tag);
        Assert.False(engine.Physics.RayCast(new Vector2(0f, 0f), Vector2.Zero, 1f, all, out _));
    }
}
