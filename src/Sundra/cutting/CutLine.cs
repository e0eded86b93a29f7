using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// One cut line on its object: what shows of it (the line renderer) and what the ball meets (the edge collider),
/// both from the cut's origin to the line's head.
/// </summary>
internal static class CutLine
{
    /// <summary>A line's drawing and collider, kept by the caller that shows it every frame.</summary>
    public struct Parts
    {
        public ComponentLookup<LineRenderer> Renderer;
        public ComponentLookup<EdgeCollider2D> Edge;
    }

    /// <summary>Draws the line and sets its collider; <paramref name="points"/> is the caller's two-point buffer.</summary>
    public static void Show(GameObject? line, ref Parts parts, Vector3 origin, Vector2 head, Vector2[] points)
    {
        if (line is null)
            return;
        // The drawing is only looked at: an engine nobody draws sets the collider alone.
        if (line.Engine.IsDrawn && parts.Renderer.Of(line) is { } renderer)
        {
            renderer.PositionCount = 2;
            renderer.startWidth = DrawLines.LineWidth;
            renderer.endWidth = DrawLines.LineWidth;
            renderer.SetPosition(0, origin);
            renderer.SetPosition(1, new Vector3(head, 0f));
        }
        if (parts.Edge.Of(line) is { } edge)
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
