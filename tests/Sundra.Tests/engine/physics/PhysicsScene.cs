/*
 * Builds the outlines, balls, walls and trigger lines that the physics tests share, and measures
 * points against an outline. The builders put objects into the engine passed in and keep no state
 * of their own. Polygons are handed round without repeating the first point; Boundary closes them
 * itself through Closed.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>Small scenes for the physics tests, built in code.</summary>
internal static class PhysicsScene
{
    public static readonly Vector2[] Rectangle =
    [
        new(-4.5f, -6f), new(4.5f, -6f), new(4.5f, 6f), new(-4.5f, 6f),
    ];

    // Concave: a 9 × 12 box without its top-right 4.5 × 5 corner.
    public static readonly Vector2[] LShape =
    [
        new(-4.5f, -6f), new(4.5f, -6f), new(4.5f, 1f), new(0f, 1f), new(0f, 6f), new(-4.5f, 6f),
    ];

    /// <summary>
    /// An edge collider is an open chain, so the first point is repeated to get the last wall: four
    /// corners become five points. The polygon must not be empty.
    /// </summary>
    public static Vector2[] Closed(Vector2[] polygon) => [.. polygon, polygon[0]];

    public static void Run(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.RunFrame();
    }

    public static EdgeCollider2D Boundary(GameEngine engine, Vector2[] polygon, float bounciness = 0f, float friction = 0f)
    {
        var go = new GameObject(engine, "boundary") { Tag = "Boundary", Layer = GameLayers.Boundary };
        EdgeCollider2D edge = go.AddComponent<EdgeCollider2D>();
        edge.bounciness = bounciness;
        edge.friction = friction;
        edge.SetPoints(Closed(polygon));
        return edge;
    }

    /// <summary>A box the ball bounces off without losing speed along it, on an object of its own.</summary>
    public static GameObject Wall(GameEngine engine, Vector2 size)
    {
        // The object is returned rather than the collider, so that the caller can place and turn
        // it.
        var wallObject = new GameObject(engine, "wall");
        BoxCollider2D wall = wallObject.AddComponent<BoxCollider2D>();
        wall.size = size;
        wall.bounciness = 1f;
        wall.friction = 0f;
        return wallObject;
    }

    public static Rigidbody2D Ball(GameEngine engine, Vector2 position, Vector2 velocity, float radius = 0.15f)
    {
        var go = new GameObject(engine, "ball") { Layer = GameLayers.Ball };
        go.Transform.Position = new Vector3(position, 0f);
        CircleCollider2D circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        // Full bounce and no friction, so that a bounce turns the velocity without taking speed
        // from it.
        circle.bounciness = 1f;
        circle.friction = 0f;
        Rigidbody2D body = go.AddComponent<Rigidbody2D>();
        body.Velocity = velocity;
        return body;
    }

    public static EdgeCollider2D TriggerLine(GameEngine engine, string name, Vector2 a, Vector2 b)
    {
        var go = new GameObject(engine, name) { Tag = "LineRender", Layer = GameLayers.CutLines };
        EdgeCollider2D edge = go.AddComponent<EdgeCollider2D>();
        edge.isTrigger = true;
        edge.SetPoints([a, b]);
        return edge;
    }

    /// <summary>
    /// Even-odd rule: counts the edges crossed to the right of p. In the L, (2, -3) crosses only
    /// the wall at x = 4.5 and is inside; (2, 3) crosses none and is outside.
    /// </summary>
    public static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            // The strict test on one side counts a corner level with p only once, and skips level
            // edges before the division by their zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    public static float DistanceToOutline(Vector2[] polygon, Vector2 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            Vector2 e = b - a;
            // Clamping keeps the nearest point on the edge itself. From (3, 0) to the rectangle's
            // right wall u is 72 / 144 = 0.5, the point (4.5, 0) and the distance 1.5.
            // Neighbouring points must differ, since an edge of zero length gives 0 / 0.
            float u = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + e * u));
        }
        return best;
    }
}
