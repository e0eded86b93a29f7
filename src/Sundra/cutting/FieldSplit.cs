using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// The split: marks the field vertices on the side cut away and builds the polygon of the side that stays, the
/// survivors in their order with the collision points and, in most cases, the cut origin where the cut crosses the
/// boundary. Vertex 0 of the result decides the branch of the next cut, so the order matters.
/// </summary>
public static class FieldSplit
{
    /// <summary>
    /// Marks in <paramref name="vertices"/> the side without the ball and builds the polygon of the side that stays.
    /// Null when the cut is not applied (the ball died, or no direction).
    /// </summary>
    public static Vector2[]? CalculateVerticesNeedDelete(in CutInput cut, KeptSideRectangle side, Span<Vector2> vertices)
    {
        if (!cut.CanDraw)
            return null;
        // Marking without building would leave sentinels in the field.
        if (!CutGeometry.IsDirection(cut.Direction))
            return null;

        for (int i = 0; i < vertices.Length; i++)
        {
            bool inside = side.Rect.Contains(vertices[i]);
            if (inside != side.BallInside)
                vertices[i] = cut.Sentinel;
        }
        return MakeNewVerticesPolygon(in cut, side, vertices);
    }

    public static Vector2[]? MakeNewVerticesPolygon(in CutInput cut, KeptSideRectangle side, ReadOnlySpan<Vector2> vertices)
    {
        if (vertices.Length == 0)
            return null;
        Vector2 sentinel = cut.Sentinel;
        bool firstMarked = IsMarked(sentinel, vertices[0]);
        bool ballInside = side.BallInside;
        Vector2 o = cut.Origin;
        Vector2 p1 = side.PointOne;
        Vector2 p2 = side.PointTwo;

        switch (cut.Direction)
        {
            case CoordinateDirection.North_South:
                if (!ballInside)
                    return firstMarked ? Listed(vertices, sentinel, [], [p2, p1]) : AddFollowNormalWay(vertices, sentinel, p2, o, p1);
                return firstMarked ? Listed(vertices, sentinel, [p1, p2], []) : AddFollowNormalWay(vertices, sentinel, p1, o, p2);

            case CoordinateDirection.East_West:
                if (!ballInside)
                    return firstMarked ? LastSurvivorFirst(vertices, sentinel, p1, p2) : AddFollowNormalWay(vertices, sentinel, p1, o, p2);
                return firstMarked ? AddFollowSpecialWay(vertices, sentinel, p1, o, p2) : AddFollowNormalWay(vertices, sentinel, p2, o, p1);

            case CoordinateDirection.North_East:
                if (!ballInside)
                    return firstMarked ? AddFollowSpecialWay(vertices, sentinel, p2, o, p1) : AddFollowNormalWay(vertices, sentinel, p1, o, p2);
                return firstMarked ? Listed(vertices, sentinel, [], [p2, o, p1]) : AddFollowNormalWay(vertices, sentinel, p2, o, p1);

            case CoordinateDirection.East_South:
                if (!ballInside)
                    return firstMarked ? Listed(vertices, sentinel, [p1, o, p2], []) : AddFollowNormalWay(vertices, sentinel, p1, o, p2);
                return firstMarked ? AddFollowSpecialWay(vertices, sentinel, p1, o, p2) : AddFollowNormalWay(vertices, sentinel, p2, o, p1);

            case CoordinateDirection.South_West:
                if (!ballInside)
                    return firstMarked ? Listed(vertices, sentinel, [p1, o, p2], []) : AddFollowNormalWay(vertices, sentinel, p1, o, p2);
                if (firstMarked)
                    return AddFollowSpecialWay(vertices, sentinel, p1, o, p2);
                // The listed order closes the cut between the last and the first survivor,
                // which is only where the cut lies when the marked run ends the list.
                return IsMarked(sentinel, vertices[^1]) ? Listed(vertices, sentinel, [o, p1], [p2]) : AddFollowNormalWay(vertices, sentinel, p2, o, p1);

            case CoordinateDirection.West_North:
                if (!ballInside)
                    return firstMarked ? Listed(vertices, sentinel, [], [p1, o, p2]) : AddFollowNormalWay(vertices, sentinel, p1, o, p2);
                if (firstMarked || IsMarked(sentinel, vertices[^1]))
                    return Listed(vertices, sentinel, [p2, o, p1], []);
                return AddFollowNormalWay(vertices, sentinel, p2, o, p1);

            default:
                return null;
        }
    }

    /// <summary>Survivors in order, with a, m, b in place of the first marked vertex (or at the end).</summary>
    public static Vector2[] AddFollowNormalWay(ReadOnlySpan<Vector2> vertices, Vector2 sentinel,
        Vector2 posAddFirst, Vector2 centerPostion, Vector2 posAddSecond)
    {
        var result = new List<Vector2>(vertices.Length + 3);
        bool inserted = false;
        foreach (Vector2 v in vertices)
        {
            if (!IsMarked(sentinel, v))
            {
                result.Add(v);
            }
            else if (!inserted)
            {
                result.Add(posAddFirst);
                result.Add(centerPostion);
                result.Add(posAddSecond);
                inserted = true;
            }
        }
        if (!inserted)
        {
            result.Add(posAddFirst);
            result.Add(centerPostion);
            result.Add(posAddSecond);
        }
        return result.ToArray();
    }

    /// <summary>a, then the survivors from the first one on, with b, m at the first marked vertex after it (or at the end).</summary>
    public static Vector2[] AddFollowSpecialWay(ReadOnlySpan<Vector2> vertices, Vector2 sentinel,
        Vector2 posAddFirst, Vector2 centerPostion, Vector2 posAddSecond)
    {
        int first = 0;
        while (first < vertices.Length && IsMarked(sentinel, vertices[first]))
            first++;
        if (first == vertices.Length)
            return [posAddSecond, centerPostion];

        var result = new List<Vector2>(vertices.Length + 3) { posAddFirst };
        bool inserted = false;
        for (int i = first; i < vertices.Length; i++)
        {
            Vector2 v = vertices[i];
            if (!IsMarked(sentinel, v))
            {
                result.Add(v);
            }
            else if (!inserted)
            {
                result.Add(posAddSecond);
                result.Add(centerPostion);
                inserted = true;
            }
        }
        if (!inserted)
        {
            result.Add(posAddSecond);
            result.Add(centerPostion);
        }
        return result.ToArray();
    }

    private static bool IsMarked(Vector2 sentinel, Vector2 v) => PolygonMath.SameVector(v, sentinel);

    /// <summary>before, then every survivor in list order, then after.</summary>
    private static Vector2[] Listed(ReadOnlySpan<Vector2> vertices, Vector2 sentinel, ReadOnlySpan<Vector2> before, ReadOnlySpan<Vector2> after)
    {
        var result = new List<Vector2>(vertices.Length + before.Length + after.Length);
        foreach (Vector2 v in before)
            result.Add(v);
        foreach (Vector2 v in vertices)
        {
            if (!IsMarked(sentinel, v))
                result.Add(v);
        }
        foreach (Vector2 v in after)
            result.Add(v);
        return result.ToArray();
    }

    /// <summary>Z (the last survivor), a, b, then the survivors before Z.</summary>
    private static Vector2[] LastSurvivorFirst(ReadOnlySpan<Vector2> vertices, Vector2 sentinel, Vector2 a, Vector2 b)
    {
        int last = vertices.Length - 1;
        while (last >= 0 && IsMarked(sentinel, vertices[last]))
            last--;
        if (last < 0)
            return [a, b];

        var result = new List<Vector2>(last + 3) { vertices[last], a, b };
        for (int i = 0; i < last; i++)
        {
            if (!IsMarked(sentinel, vertices[i]))
                result.Add(vertices[i]);
        }
        return result.ToArray();
    }
}
