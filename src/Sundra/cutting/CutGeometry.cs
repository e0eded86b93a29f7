using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// The geometry of one cut: which side of the cut holds the ball, the tidy-up of cut lines
/// that run through field vertices, and the polygon of the side that stays.
/// </summary>
public static class CutGeometry
{
    private const float Margin = 0.3f;
    private static readonly Vector2 MarginOffset = new(Margin, Margin);

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), PolygonMath.Epsilon * 8f);

    public static bool IsDirection(CoordinateDirection d) => d >= CoordinateDirection.North_South && d <= CoordinateDirection.West_North;

    /// <summary>Unit directions in which the two cut lines grow; false for a value outside the six directions.</summary>
    public static bool TryGetLineDirections(CoordinateDirection d, out Vector2 lineOne, out Vector2 lineTwo)
    {
        switch (d)
        {
            case CoordinateDirection.North_South:
                lineOne = Vector2.UnitY;
                lineTwo = -Vector2.UnitY;
                return true;
            case CoordinateDirection.East_West:
                lineOne = Vector2.UnitX;
                lineTwo = -Vector2.UnitX;
                return true;
            case CoordinateDirection.North_East:
                lineOne = Vector2.UnitY;
                lineTwo = Vector2.UnitX;
                return true;
            case CoordinateDirection.East_South:
                lineOne = Vector2.UnitX;
                lineTwo = -Vector2.UnitY;
                return true;
            case CoordinateDirection.South_West:
                lineOne = -Vector2.UnitY;
                lineTwo = -Vector2.UnitX;
                return true;
            case CoordinateDirection.West_North:
                lineOne = -Vector2.UnitX;
                lineTwo = Vector2.UnitY;
                return true;
            default:
                lineOne = default;
                lineTwo = default;
                return false;
        }
    }

    /// <summary>
    /// The whole cut: rectangle and tidy-up, marking and split, then the split checked against
    /// the old field clipped to the ball's side. Null when nothing is to be installed.
    /// </summary>
    public static Vector2[]? ApplyCut(CutState s, out bool mended)
    {
        DrawLines.CutRecord cut = DrawLines.CutRecord.Make(s, 0);
        mended = cut.Mended;
        return cut.Result;
    }

    public static Rect2 CreateRectangle(Vector2 recPoint, float width, float height) =>
        new(recPoint.X, recPoint.Y, width + Margin, height + Margin);

    public static void CalculateForRect(CutState s)
    {
        if (!IsDirection(s.directionChosen))
        {
            return;
        }

        Vector2 o = s.origin;
        Vector2 p1 = s.pointCollisionOne;
        Vector2 p2 = s.pointCollisionTwo;
        switch (s.directionChosen)
        {
            case CoordinateDirection.North_South:
            {
                Vector2 sw = s.screenSW;
                Vector2 nw = s.screenNW;
                s.rectNeedCheck = CreateRectangle(sw - MarginOffset,
                    Vector2.Distance(new Vector2(p1.X, nw.Y), nw),
                    Vector2.Distance(new Vector2(p1.X, nw.Y), new Vector2(p2.X, sw.Y)));
                break;
            }
            case CoordinateDirection.East_West:
            {
                Vector2 sw = s.screenSW;
                Vector2 se = s.screenSE;
                s.rectNeedCheck = CreateRectangle(sw - MarginOffset,
                    Vector2.Distance(new Vector2(se.X, p1.Y), new Vector2(sw.X, p2.Y)),
                    Vector2.Distance(sw, new Vector2(sw.X, p2.Y)));
                break;
            }
            case CoordinateDirection.North_East:
            {
                Vector2 ne = s.screenNE;
                s.rectNeedCheck = CreateRectangle(o,
                    Vector2.Distance(new Vector2(ne.X, p2.Y), o),
                    Vector2.Distance(new Vector2(p1.X, ne.Y), o));
                break;
            }
            case CoordinateDirection.East_South:
            {
                // The margin goes beyond the screen edges, never across the cut lines:
                // a ball just left of the vertical line is not in the lower-right quadrant.
                Vector2 se = s.screenSE;
                s.rectNeedCheck = CreateRectangle(new Vector2(o.X, se.Y - Margin),
                    Vector2.Distance(new Vector2(se.X, p1.Y), o),
                    Vector2.Distance(new Vector2(p2.X, se.Y), o));
                break;
            }
            case CoordinateDirection.South_West:
            {
                Vector2 sw = s.screenSW;
                s.rectNeedCheck = CreateRectangle(sw - MarginOffset,
                    Vector2.Distance(new Vector2(sw.X, p2.Y), o),
                    Vector2.Distance(new Vector2(p1.X, sw.Y), o));
                break;
            }
            case CoordinateDirection.West_North:
            {
                Vector2 nw = s.screenNW;
                s.rectNeedCheck = CreateRectangle(new Vector2(nw.X - Margin, o.Y),
                    Vector2.Distance(new Vector2(nw.X, p1.Y), o),
                    Vector2.Distance(new Vector2(p2.X, nw.Y), o));
                break;
            }
        }

        if (s.rectNeedCheck.Contains(s.ball))
        {
            s.isRectContainPlayer = true;
            return;
        }

        switch (s.directionChosen)
        {
            case CoordinateDirection.North_South:
            {
                TakeFound(s, ref s.pointCollisionOne, GetNewPointOfVerticalStraight(s, SideType.Top));
                TakeFound(s, ref s.pointCollisionTwo, GetNewPointOfVerticalStraight(s, SideType.Bot));
                DestroyStraightSamePoint(s, true);
                break;
            }
            case CoordinateDirection.East_West:
            {
                TakeFound(s, ref s.pointCollisionOne, GetNewPointOfHozirontalStraight(s, SideType.Right));
                TakeFound(s, ref s.pointCollisionTwo, GetNewPointOfHozirontalStraight(s, SideType.Left));
                DestroyStraightSamePoint(s, false);
                break;
            }
            default:
                UpdatePointsCollision(s);
                break;
        }
    }

    public static Vector2 GetNewPointOfVerticalStraight(CutState s, SideType sideType) => FarthestOnLine(s, vertical: true, sideType);

    public static Vector2 GetNewPointOfHozirontalStraight(CutState s, SideType sideType) => FarthestOnLine(s, vertical: false, sideType);

    /// <summary>The field vertex farthest from the origin on the line through it, on the given side; the sentinel when none.</summary>
    private static Vector2 FarthestOnLine(CutState s, bool vertical, SideType sideType)
    {
        Vector2 o = s.origin;
        Vector2 result = s.nullVector2;
        bool any = false;
        float bestDistance = 0f;
        foreach (Vector2 v in s.vertices)
        {
            bool onSide = (vertical, sideType) switch
            {
                (true, SideType.Top) => v.Y > o.Y,
                (true, SideType.Bot) => v.Y < o.Y,
                (false, SideType.Right) => v.X > o.X,
                (false, SideType.Left) => v.X < o.X,
                _ => false,
            };
            if (onSide && Approximately(vertical ? v.X : v.Y, vertical ? o.X : o.Y))
            {
                Farthest(v, o, ref result, ref bestDistance, ref any);
            }
        }
        return result;
    }

    /// <summary>Marks every vertex on the whole line through the origin, both sides of it.</summary>
    public static void DestroyStraightSamePoint(CutState s, bool verticalOrHorizontal)
    {
        Vector2 o = s.origin;
        List<Vector2> vertices = s.vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            Vector2 v = vertices[i];
            if (verticalOrHorizontal ? Approximately(v.X, o.X) : Approximately(v.Y, o.Y))
            {
                vertices[i] = s.nullVector2;
            }
        }
    }

    /// <summary>A search that found a vertex (not the sentinel) moves the collision point onto it.</summary>
    private static void TakeFound(CutState s, ref Vector2 point, Vector2 found)
    {
        if (!PolygonMath.SameVector(found, s.nullVector2))
        {
            point = found;
        }
    }

    public static void UpdatePointsCollision(CutState s)
    {
        TakeFound(s, ref s.pointCollisionOne, GetNewPoint(s, s.headOne));
        TakeFound(s, ref s.pointCollisionTwo, GetNewPoint(s, s.headTwo));
        DestroyTheSamePoint(s);
    }

    public static Vector2 GetNewPoint(CutState s, Vector2 point)
    {
        Vector2 result = s.nullVector2;
        bool any = false;
        float bestDistance = 0f;
        foreach (Vector2 v in s.vertices)
        {
            if (Approximately(v.X, point.X) || Approximately(v.Y, point.Y))
            {
                Farthest(v, point, ref result, ref bestDistance, ref any);
            }
        }
        return result;
    }

    public static void DestroyTheSamePoint(CutState s)
    {
        MarkSharingCoordinate(s, s.headOne);
        MarkSharingCoordinate(s, s.headTwo);
    }

    /// <summary>
    /// Marks the side without the ball and builds the polygon of the side that stays.
    /// Null when the cut is not applied (the ball died, or no direction).
    /// </summary>
    public static Vector2[]? CalculateVerticesNeedDelete(CutState s)
    {
        if (!s.canDraw)
        {
            return null;
        }
        // Marking without building would leave sentinels in the live field.
        if (!IsDirection(s.directionChosen))
        {
            return null;
        }

        List<Vector2> vertices = s.vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            bool inside = s.rectNeedCheck.Contains(vertices[i]);
            if (inside != s.isRectContainPlayer)
            {
                vertices[i] = s.nullVector2;
            }
        }
        Vector2[]? result = MakeNewVerticesPolygon(s);
        s.isRectContainPlayer = false;
        return result;
    }

    public static Vector2[]? MakeNewVerticesPolygon(CutState s)
    {
        List<Vector2> vertices = s.vertices;
        if (vertices.Count == 0)
        {
            return null;
        }
        bool firstMarked = IsMarked(s, vertices[0]);
        bool ballInside = s.isRectContainPlayer;
        Vector2 o = s.origin;
        Vector2 p1 = s.pointCollisionOne;
        Vector2 p2 = s.pointCollisionTwo;

        switch (s.directionChosen)
        {
            case CoordinateDirection.North_South:
                if (!ballInside)
                {
                    return firstMarked ? Listed(s, [], [p2, p1]) : AddFollowNormalWay(s, p2, o, p1);
                }
                return firstMarked ? Listed(s, [p1, p2], []) : AddFollowNormalWay(s, p1, o, p2);

            case CoordinateDirection.East_West:
                if (!ballInside)
                {
                    return firstMarked ? LastSurvivorFirst(s, p1, p2) : AddFollowNormalWay(s, p1, o, p2);
                }
                return firstMarked ? AddFollowSpecialWay(s, p1, o, p2) : AddFollowNormalWay(s, p2, o, p1);

            case CoordinateDirection.North_East:
                if (!ballInside)
                {
                    return firstMarked ? AddFollowSpecialWay(s, p2, o, p1) : AddFollowNormalWay(s, p1, o, p2);
                }
                return firstMarked ? Listed(s, [], [p2, o, p1]) : AddFollowNormalWay(s, p2, o, p1);

            case CoordinateDirection.East_South:
                if (!ballInside)
                {
                    return firstMarked ? Listed(s, [p1, o, p2], []) : AddFollowNormalWay(s, p1, o, p2);
                }
                return firstMarked ? AddFollowSpecialWay(s, p1, o, p2) : AddFollowNormalWay(s, p2, o, p1);

            case CoordinateDirection.South_West:
                if (!ballInside)
                {
                    return firstMarked ? Listed(s, [p1, o, p2], []) : AddFollowNormalWay(s, p1, o, p2);
                }
                if (firstMarked)
                {
                    return AddFollowSpecialWay(s, p1, o, p2);
                }
                // The listed order closes the cut between the last and the first survivor,
                // which is only where the cut lies when the marked run ends the list.
                return IsMarked(s, vertices[^1]) ? Listed(s, [o, p1], [p2]) : AddFollowNormalWay(s, p2, o, p1);

            case CoordinateDirection.West_North:
                if (!ballInside)
                {
                    return firstMarked ? Listed(s, [], [p1, o, p2]) : AddFollowNormalWay(s, p1, o, p2);
                }
                if (firstMarked || IsMarked(s, vertices[^1]))
                {
                    return Listed(s, [p2, o, p1], []);
                }
                return AddFollowNormalWay(s, p2, o, p1);

            default:
                return null;
        }
    }

    /// <summary>Survivors in order, with a, m, b in place of the first marked vertex (or at the end).</summary>
    public static Vector2[] AddFollowNormalWay(CutState s, Vector2 posAddFirst, Vector2 centerPostion, Vector2 posAddSecond)
    {
        List<Vector2> vertices = s.vertices;
        var result = new List<Vector2>(vertices.Count + 3);
        bool inserted = false;
        foreach (Vector2 v in vertices)
        {
            if (!IsMarked(s, v))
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
    public static Vector2[] AddFollowSpecialWay(CutState s, Vector2 posAddFirst, Vector2 centerPostion, Vector2 posAddSecond)
    {
        List<Vector2> vertices = s.vertices;
        int first = 0;
        while (first < vertices.Count && IsMarked(s, vertices[first]))
        {
            first++;
        }
        if (first == vertices.Count)
        {
            return [posAddSecond, centerPostion];
        }

        var result = new List<Vector2>(vertices.Count + 3) { posAddFirst };
        bool inserted = false;
        for (int i = first; i < vertices.Count; i++)
        {
            Vector2 v = vertices[i];
            if (!IsMarked(s, v))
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

    private static bool IsMarked(CutState s, Vector2 v) => PolygonMath.SameVector(v, s.nullVector2);

    /// <summary>before, then every survivor in list order, then after.</summary>
    private static Vector2[] Listed(CutState s, ReadOnlySpan<Vector2> before, ReadOnlySpan<Vector2> after)
    {
        var result = new List<Vector2>(s.vertices.Count + before.Length + after.Length);
        foreach (Vector2 v in before)
        {
            result.Add(v);
        }
        foreach (Vector2 v in s.vertices)
        {
            if (!IsMarked(s, v))
            {
                result.Add(v);
            }
        }
        foreach (Vector2 v in after)
        {
            result.Add(v);
        }
        return result.ToArray();
    }

    /// <summary>Z (the last survivor), a, b, then the survivors before Z.</summary>
    private static Vector2[] LastSurvivorFirst(CutState s, Vector2 a, Vector2 b)
    {
        List<Vector2> vertices = s.vertices;
        int last = vertices.Count - 1;
        while (last >= 0 && IsMarked(s, vertices[last]))
        {
            last--;
        }
        if (last < 0)
        {
            return [a, b];
        }

        var result = new List<Vector2>(last + 3) { vertices[last], a, b };
        for (int i = 0; i < last; i++)
        {
            if (!IsMarked(s, vertices[i]))
            {
                result.Add(vertices[i]);
            }
        }
        return result.ToArray();
    }

    private static void MarkSharingCoordinate(CutState s, Vector2 head)
    {
        List<Vector2> vertices = s.vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            Vector2 v = vertices[i];
            if (Approximately(v.X, head.X) || Approximately(v.Y, head.Y))
            {
                vertices[i] = s.nullVector2;
            }
        }
    }

    /// <summary>Keeps the farthest candidate from the reference; among equally far ones the earliest.</summary>
    private static void Farthest(Vector2 candidate, Vector2 reference, ref Vector2 result, ref float bestDistance, ref bool any)
    {
        float d = Vector2.Distance(candidate, reference);
        if (!any || d > bestDistance)
        {
            result = candidate;
            bestDistance = d;
            any = true;
        }
    }
}
