using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// One cut line on its object: what shows of it (the line renderer) and what the ball meets (the edge collider),
/// both from the cut's origin to the line's head.
/// </summary>
internal static class CutLine
{
    /// <summary>Draws the line and sets its collider; <paramref name="points"/> is the caller's two-point buffer.</summary>
    public static void Show(GameObject? line, Vector3 origin, Vector2 head, Vector2[] points)
    {
        if (line is null)
            return;
        if (line.GetComponent<LineRenderer>() is { } renderer)
        {
            renderer.PositionCount = 2;
            renderer.startWidth = DrawLines.LineWidth;
            renderer.endWidth = DrawLines.LineWidth;
            renderer.SetPosition(0, origin);
            renderer.SetPosition(1, new Vector3(head, 0f));
        }
        if (line.GetComponent<EdgeCollider2D>() is { } edge)
        {
            edge.Enabled = true;
            Vector3 start = line.Transform.InverseTransformPoint(origin);
            Vector3 end = line.Transform.InverseTransformPoint(new Vector3(head, 0f));
            points[0] = new Vector2(start.X, start.Y);
            points[1] = new Vector2(end.X, end.Y);
            edge.SetPoints(new ReadOnlySpan<Vector2>(points));
        }
    }

    /// <summary>Empties the line's drawing.</summary>
    public static void Hide(GameObject? line)
    {
        if (line?.GetComponent<LineRenderer>() is { } renderer)
            renderer.PositionCount = 0;
    }

    /// <summary>Switches the line's collider off: nothing left for the ball to meet.</summary>
    public static void DisableCollider(GameObject? line)
    {
        if (line?.GetComponent<EdgeCollider2D>() is { } edge)
            edge.Enabled = false;
    }
}
