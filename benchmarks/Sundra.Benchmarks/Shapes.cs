using System.Numerics;

namespace Sundra.Benchmarks;

/// <summary>Field polygons of the sizes the game meets, clockwise with y up.</summary>
public static class Shapes
{
    public static readonly Vector2[] InitialField = [new(-4.5f, 6f), new(4.5f, 6f), new(4.5f, -5f), new(-4.5f, -5f)];

    public static readonly Vector2[] LShape = [new(5f, 5f), new(5f, -5f), new(-5f, -5f), new(-5f, 2.5f), new(2.5f, 2.5f), new(2.5f, 5f)];

    /// <summary>A comb: the box with <paramref name="teeth"/> notches cut into its top, as many corner cuts leave it.</summary>
    public static Vector2[] Comb(int teeth)
    {
        var points = new List<Vector2> { new(-4.5f, -5f), new(-4.5f, 6f) };
        float width = 9f / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float x0 = -4.5f + i * width;
            points.Add(new Vector2(x0 + width * 0.25f, 6f));
            points.Add(new Vector2(x0 + width * 0.25f, 3f));
            points.Add(new Vector2(x0 + width * 0.75f, 3f));
            points.Add(new Vector2(x0 + width * 0.75f, 6f));
        }
        points.Add(new Vector2(4.5f, 6f));
        points.Add(new Vector2(4.5f, -5f));
        return [.. points];
    }
}
