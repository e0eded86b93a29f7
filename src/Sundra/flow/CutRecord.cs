using System.Numerics;

namespace Sundra;

/// <summary>
/// One finished growth as the trace shows it: the inputs of the cut geometry as they stood when the
/// growth ended (before any vertex was marked), then what the rectangle step and the split made of them.
/// The cut-line component keeps one and refills it for every cut.
/// </summary>
public sealed class CutRecord
{
    public Vector2 origin;
    public CoordinateDirection direction;
    public Vector2 head1;
    public Vector2 head2;
    public Vector2 p1;
    public Vector2 p2;
    public Vector2 ball;
    public Vector2 screenSW;
    public Vector2 screenNW;
    public Vector2 screenSE;
    public Vector2 screenNE;
    public readonly List<Vector2> field = new();
    public bool canDraw;
    public Vector2 sentinel;

    public Rect2 rect;
    public bool ballInside;
    public Vector2 p1Final;
    public Vector2 p2Final;
    public Vector2[]? rawResult;
    public bool mended;
    public Vector2[]? result;

    /// <summary>Takes the inputs; call when the growth has ended, before the rectangle step.</summary>
    public void CaptureBefore(CutState s)
    {
        origin = s.origin;
        direction = s.directionChosen;
        head1 = s.headOne;
        head2 = s.headTwo;
        p1 = s.pointCollisionOne;
        p2 = s.pointCollisionTwo;
        ball = s.ball;
        screenSW = s.screenSW;
        screenNW = s.screenNW;
        screenSE = s.screenSE;
        screenNE = s.screenNE;
        field.Clear();
        field.AddRange(s.vertices);
        canDraw = s.canDraw;
        sentinel = s.nullVector2;
        rect = default;
        ballInside = false;
        p1Final = s.pointCollisionOne;
        p2Final = s.pointCollisionTwo;
        rawResult = null;
        mended = false;
        result = null;
    }

    /// <summary>Takes the rectangle, the ball test and the tidied collision points; call right after the rectangle step.</summary>
    public void CaptureAfterRect(CutState s)
    {
        rect = s.rectNeedCheck;
        ballInside = s.isRectContainPlayer;
        p1Final = s.pointCollisionOne;
        p2Final = s.pointCollisionTwo;
    }

    /// <summary>The split as built (null when none was), whether it had to be mended, and the polygon handed on (or null).</summary>
    public void CaptureResult(Vector2[]? raw, bool wasMended, Vector2[]? installed)
    {
        rawResult = raw;
        mended = wasMended;
        result = installed;
    }
}
