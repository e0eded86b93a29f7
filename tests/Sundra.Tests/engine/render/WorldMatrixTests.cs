/*
 * Checks that the 2D matrix used for drawing agrees with the transform's own TransformPoint for a
 * child under a moved, turned and scaled parent. The cases include unequal scales with a turned
 * child, which skews the result, and negative scales, which mirror it.
 */
using System.Numerics;

namespace Sundra.Tests;

public sealed class WorldMatrixTests
{
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 1f, 1f)]
    [InlineData(90f, 2f, 2f, -90f, 0.5f, 0.5f)]
    [InlineData(30f, 2f, 0.5f, 45f, 1f, 3f)]
    [InlineData(-120f, -1f, 1f, 15f, 0.5f, -2f)]
    public void Drawing_places_points_where_the_transform_puts_them(float parentRot, float parentSx, float parentSy, float childRot, float childSx, float childSy)
    {
        var engine = new GameEngine();
        var parent = new GameObject(engine, "parent");
        parent.Transform.LocalPosition = new Vector3(1.5f, -2f, 0f);
        parent.Transform.LocalEulerZ = parentRot;
        parent.Transform.LocalScale = new Vector3(parentSx, parentSy, 1f);
        var child = new GameObject(engine, "child");
        // The local values set below are meant relative to the parent, so its placement must not
        // be compensated for here.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(-0.5f, 3f, 0f);
        child.Transform.LocalEulerZ = childRot;
        child.Transform.LocalScale = new Vector3(childSx, childSy, 1f);

        Matrix3x2 m = WorldMatrix.Of(child.Transform);

        // The origin tests the translation, the two unit points test the axes, and the last point
        // tests their combination.
        foreach (Vector2 p in new[] { Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(-2.5f, 0.75f) })
        {
            Vector3 expected = child.Transform.TransformPoint(new Vector3(p, 0f));
            Vector2 actual = Vector2.Transform(p, m);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 1e-4f, $"{p}: expected {expected}, got {actual}");
        }
    }
}
