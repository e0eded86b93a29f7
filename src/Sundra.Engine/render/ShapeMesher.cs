using System.Numerics;

namespace Sundra.Engine.Render;

/// <summary>
/// The sprite shapes as triangles in a unit box centred on the origin (−0.5 to 0.5 on both axes); the
/// drawer stretches them by the sprite's size and the object's transform. The arrow points along +x.
/// </summary>
internal static class ShapeMesher
{
    public const float ArrowShaftHalfHeight = 0.14f;
    public const float ArrowHeadStart = 0.02f;

    /// <summary>Adds the shape; <paramref name="segments"/> is for the round ones.</summary>
    public static void Build(SpriteShape shape, float ringThickness, int segments, TriangleBuffer into)
    {
        switch (shape)
        {
            case SpriteShape.Circle:
                into.AddDisc(Vector2.Zero, 0.5f, segments);
                break;
            case SpriteShape.Ring:
                Ring(0.5f, 0.5f * (1f - Math.Clamp(ringThickness, 0f, 1f)), segments, into);
                break;
            case SpriteShape.Arrow:
                into.AddQuad(
                    new Vector2(-0.5f, -ArrowShaftHalfHeight),
                    new Vector2(ArrowHeadStart, -ArrowShaftHalfHeight),
                    new Vector2(ArrowHeadStart, ArrowShaftHalfHeight),
                    new Vector2(-0.5f, ArrowShaftHalfHeight));
                into.Add(new Vector2(ArrowHeadStart, -0.5f), new Vector2(0.5f, 0f), new Vector2(ArrowHeadStart, 0.5f));
                break;
            default:
                into.AddQuad(new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f));
                break;
        }
    }

    private static void Ring(float outer, float inner, int segments, TriangleBuffer into)
    {
        if (inner <= 0f)
        {
            into.AddDisc(Vector2.Zero, outer, segments);
            return;
        }
        float step = MathF.Tau / segments;
        var prevOut = new Vector2(outer, 0f);
        var prevIn = new Vector2(inner, 0f);
        for (int i = 1; i <= segments; i++)
        {
            (float sin, float cos) = MathF.SinCos(i * step);
            var nextOut = new Vector2(cos * outer, sin * outer);
            var nextIn = new Vector2(cos * inner, sin * inner);
            into.AddQuad(prevIn, prevOut, nextOut, nextIn);
            prevOut = nextOut;
            prevIn = nextIn;
        }
    }
}
