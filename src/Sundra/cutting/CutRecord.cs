using System.Numerics;

namespace Sundra.Cutting;

/// <summary>What one cut read and made, kept for the trace and the game's observers: one per cut, never per frame.</summary>
public sealed class CutRecord
{
    public long Frame { get; init; }
    public CoordinateDirection Direction { get; init; }
    public Vector2 Origin { get; init; }
    public Vector2 HeadOne { get; init; }
    public Vector2 HeadTwo { get; init; }
    public Vector2 Ball { get; init; }
    public Vector2 ScreenSW { get; init; }
    public Vector2 ScreenNW { get; init; }
    public Vector2 ScreenSE { get; init; }
    public Vector2 ScreenNE { get; init; }

    /// <summary>The collision points as the rays found them.</summary>
    public Vector2 PointOne { get; init; }
    public Vector2 PointTwo { get; init; }

    public bool CanDraw { get; init; }
    public Vector2 Sentinel { get; init; }

    /// <summary>The field polygon the cut read, no vertex marked.</summary>
    public Vector2[] Field { get; init; } = [];

    /// <summary>The kept-side rectangle; all zero for a direction outside the six.</summary>
    public Rect2 Rect { get; init; }
    public bool BallInside { get; init; }

    /// <summary>The collision points after the tidy-up onto field vertices.</summary>
    public Vector2 PointOneFinal { get; init; }
    public Vector2 PointTwoFinal { get; init; }

    /// <summary>The split as built from the marked field; null when the cut was not applied.</summary>
    public Vector2[]? Raw { get; init; }

    /// <summary>The split did not cover the field on the ball's side and was replaced by it.</summary>
    public bool Mended { get; init; }

    /// <summary>The polygon handed to the boundary; null when the cut was not applied.</summary>
    public Vector2[]? Result { get; init; }

    /// <summary>The area of the field before the cut, worked out when asked for.</summary>
    public float FieldArea => MathF.Abs(PolygonMath.SignedArea(Field));

    /// <summary>The area of the result; 0 when the cut was not applied.</summary>
    public float ResultArea => Result is null ? 0f : MathF.Abs(PolygonMath.SignedArea(Result));

    /// <summary>What the cut read and what it made.</summary>
    public static CutRecord Of(long frame, in CutInput cut, in CutResult made) => new()
    {
        Frame = frame,
        CanDraw = cut.CanDraw,
        Sentinel = cut.Sentinel,
        Direction = cut.Direction,
        Origin = cut.Origin,
        HeadOne = cut.HeadOne,
        HeadTwo = cut.HeadTwo,
        Ball = cut.Ball,
        ScreenSW = cut.Screen.SW,
        ScreenNW = cut.Screen.NW,
        ScreenSE = cut.Screen.SE,
        ScreenNE = cut.Screen.NE,
        PointOne = cut.PointOne,
        PointTwo = cut.PointTwo,
        Field = cut.Field,
        Rect = made.Rect ?? default,
        BallInside = made.BallInside,
        PointOneFinal = made.PointOne,
        PointTwoFinal = made.PointTwo,
        Raw = made.Raw,
        Mended = made.Mended,
        Result = made.Polygon,
    };
}
