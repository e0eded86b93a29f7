using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// Which side of the cut holds the ball: the rectangle that covers one side out to the screen edges, whether the
/// ball is in it, and the collision points after the tidy-up of cut lines that run through field vertices.
/// </summary>
public readonly record struct KeptSideRectangle(Rect2 Rect, bool BallInside, Vector2 PointOne, Vector2 PointTwo)
{
    private const float Margin = 0.3f;
    private static readonly Vector2 MarginOffset = new(Margin, Margin);

    public static Rect2 CreateRectangle(Vector2 recPoint, float width, float height) =>
        new(recPoint.X, recPoint.Y, width + Margin, height + Margin);

    /// <summary>
    /// Builds the rectangle and tests the ball against it; with the ball outside, moves each collision point onto
    /// the farthest field vertex on its line and marks the vertices on the cut lines in <paramref name="vertices"/>.
    /// Null for a direction outside the six, which reads and marks nothing.
    /// </summary>
    public static KeptSideRectangle? CalculateForRect(in CutInput cut, Span<Vector2> vertices)
    {
        if (!CutGeometry.IsDirection(cut.Direction))
            return null;

        Vector2 o = cut.Origin;
        Vector2 p1 = cut.PointOne;
        Vector2 p2 = cut.PointTwo;
        ScreenCorners screen = cut.Screen;
        Rect2 rect = default;
        switch (cut.Direction)
        {
            case CoordinateDirection.North_South:
            {
                Vector2 sw = screen.SW;
                Vector2 nw = screen.NW;
                rect = CreateRectangle(sw - MarginOffset,
                    Vector2.Distance(new Vector2(p1.X, nw.Y), nw),
                    Vector2.Distance(new Vector2(p1.X, nw.Y), new Vector2(p2.X, sw.Y)));
                break;
            }
            case CoordinateDirection.East_West:
            {
                Vector2 sw = screen.SW;
                Vector2 se = screen.SE;
                rect = CreateRectangle(sw - MarginOffset,
                    Vector2.Distance(new Vector2(se.X, p1.Y), new Vector2(sw.X, p2.Y)),
                    Vector2.Distance(sw, new Vector2(sw.X, p2.Y)));
                break;
            }
            case CoordinateDirection.North_East:
            {
                Vector2 ne = screen.NE;
                rect = CreateRectangle(o,
                    Vector2.Distance(new Vector2(ne.X, p2.Y), o),
                    Vector2.Distance(new Vector2(p1.X, ne.Y), o));
                break;
            }
            case CoordinateDirection.East_South:
            {
                // The margin goes beyond the screen edges, never across the cut lines:
                // a ball just left of the vertical line is not in the lower-right quadrant.
                Vector2 se = screen.SE;
                rect = CreateRectangle(new Vector2(o.X, se.Y - Margin),
                    Vector2.Distance(new Vector2(se.X, p1.Y), o),
                    Vector2.Distance(new Vector2(p2.X, se.Y), o));
                break;
            }
            case CoordinateDirection.South_West:
            {
                Vector2 sw = screen.SW;
                rect = CreateRectangle(sw - MarginOffset,
                    Vector2.Distance(new Vector2(sw.X, p2.Y), o),
                    Vector2.Distance(new Vector2(p1.X, sw.Y), o));
                break;
            }
            case CoordinateDirection.West_North:
            {
                Vector2 nw = screen.NW;
                rect = CreateRectangle(new Vector2(nw.X - Margin, o.Y),
                    Vector2.Distance(new Vector2(nw.X, p1.Y), o),
                    Vector2.Distance(new Vector2(p2.X, nw.Y), o));
                break;
            }
        }

        if (rect.Contains(cut.Ball))
            return new KeptSideRectangle(rect, true, p1, p2);

        Vector2 sentinel = cut.Sentinel;
        switch (cut.Direction)
        {
            case CoordinateDirection.North_South:
            {
                TakeFound(sentinel, ref p1, GetNewPointOfVerticalStraight(vertices, o, SideType.Top, sentinel));
                TakeFound(sentinel, ref p2, GetNewPointOfVerticalStraight(vertices, o, SideType.Bot, sentinel));
                DestroyStraightSamePoint(vertices, o, true, sentinel);
                break;
            }
            case CoordinateDirection.East_West:
            {
                TakeFound(sentinel, ref p1, GetNewPointOfHozirontalStraight(vertices, o, SideType.Right, sentinel));
                TakeFound(sentinel, ref p2, GetNewPointOfHozirontalStraight(vertices, o, SideType.Left, sentinel));
                DestroyStraightSamePoint(vertices, o, false, sentinel);
                break;
            }
            default:
                UpdatePointsCollision(vertices, cut.HeadOne, cut.HeadTwo, sentinel, ref p1, ref p2);
                break;
        }
        return new KeptSideRectangle(rect, false, p1, p2);
    }

    public static Vector2 GetNewPointOfVerticalStraight(ReadOnlySpan<Vector2> vertices, Vector2 origin, SideType sideType, Vector2 sentinel) =>
        FarthestOnLine(vertices, origin, vertical: true, sideType, sentinel);

    public static Vector2 GetNewPointOfHozirontalStraight(ReadOnlySpan<Vector2> vertices, Vector2 origin, SideType sideType, Vector2 sentinel) =>
        FarthestOnLine(vertices, origin, vertical: false, sideType, sentinel);

    /// <summary>The field vertex farthest from the origin on the line through it, on the given side; the sentinel when none.</summary>
    private static Vector2 FarthestOnLine(ReadOnlySpan<Vector2> vertices, Vector2 o, bool vertical, SideType sideType, Vector2 sentinel)
    {
        Vector2 result = sentinel;
        bool any = false;
        float bestDistance = 0f;
        foreach (Vector2 v in vertices)
        {
            bool onSide = (vertical, sideType) switch
            {
                (true, SideType.Top) => v.Y > o.Y,
                (true, SideType.Bot) => v.Y < o.Y,
                (false, SideType.Right) => v.X > o.X,
                (false, SideType.Left) => v.X < o.X,
                _ => false,
            };
            if (onSide && CutGeometry.Approximately(vertical ? v.X : v.Y, vertical ? o.X : o.Y))
                Farthest(v, o, ref result, ref bestDistance, ref any);
        }
        return result;
    }

    /// <summary>Marks every vertex on the whole line through the origin, both sides of it.</summary>
    private static void DestroyStraightSamePoint(Span<Vector2> vertices, Vector2 origin, bool verticalOrHorizontal, Vector2 sentinel)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector2 v = vertices[i];
            if (verticalOrHorizontal ? CutGeometry.Approximately(v.X, origin.X) : CutGeometry.Approximately(v.Y, origin.Y))
                vertices[i] = sentinel;
        }
    }

    /// <summary>A search that found a vertex (not the sentinel) moves the collision point onto it.</summary>
    private static void TakeFound(Vector2 sentinel, ref Vector2 point, Vector2 found)
    {
        if (!PolygonMath.SameVector(found, sentinel))
            point = found;
    }

    private static void UpdatePointsCollision(Span<Vector2> vertices, Vector2 headOne, Vector2 headTwo, Vector2 sentinel,
        ref Vector2 pointOne, ref Vector2 pointTwo)
    {
        TakeFound(sentinel, ref pointOne, GetNewPoint(vertices, headOne, sentinel));
        TakeFound(sentinel, ref pointTwo, GetNewPoint(vertices, headTwo, sentinel));
        DestroyTheSamePoint(vertices, headOne, headTwo, sentinel);
    }

    public static Vector2 GetNewPoint(ReadOnlySpan<Vector2> vertices, Vector2 point, Vector2 sentinel)
    {
        Vector2 result = sentinel;
        bool any = false;
        float bestDistance = 0f;
        foreach (Vector2 v in vertices)
        {
            if (CutGeometry.Approximately(v.X, point.X) || CutGeometry.Approximately(v.Y, point.Y))
                Farthest(v, point, ref result, ref bestDistance, ref any);
        }
        return result;
    }

    private static void DestroyTheSamePoint(Span<Vector2> vertices, Vector2 headOne, Vector2 headTwo, Vector2 sentinel)
    {
        MarkSharingCoordinate(vertices, headOne, sentinel);
        MarkSharingCoordinate(vertices, headTwo, sentinel);
    }

    private static void MarkSharingCoordinate(Span<Vector2> vertices, Vector2 head, Vector2 sentinel)
    {
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector2 v = vertices[i];
            if (CutGeometry.Approximately(v.X, head.X) || CutGeometry.Approximately(v.Y, head.Y))
                vertices[i] = sentinel;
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
