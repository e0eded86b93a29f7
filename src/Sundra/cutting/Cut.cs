using System.Numerics;

namespace Sundra.Cutting;

/// <summary>One cut, from what it reads to what it makes; it changes nothing else.</summary>
public static class Cut
{
    /// <summary>
    /// The kept-side rectangle and the tidy-up, the marking and the split, then the split checked against the old
    /// field clipped to the ball's side.
    /// </summary>
    public static CutResult Make(in CutInput cut)
    {
        Vector2[] marked = [.. cut.Field];
        KeptSideRectangle? side = KeptSideRectangle.CalculateForRect(in cut, marked);
        Vector2[]? raw = side is { } kept ? FieldSplit.CalculateVerticesNeedDelete(in cut, kept, marked) : null;
        Vector2[]? polygon = null;
        bool mended = false;
        bool ballInside = side?.BallInside ?? false;
        if (raw is not null)
            polygon = CutCheck.Mend(cut.Field, cut.Origin, cut.Direction, ballInside, cut.Ball, raw, out mended);
        return new CutResult(
            side?.Rect,
            ballInside,
            side?.PointOne ?? cut.PointOne,
            side?.PointTwo ?? cut.PointTwo,
            marked,
            raw,
            mended,
            polygon);
    }
}
