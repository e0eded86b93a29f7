using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// Everything one cut reads: the field as it stood when the lines reached the boundary (clockwise, never written by
/// the cut), the cut origin and direction, the collision points as the rays found them, where the growing ends of
/// the two lines started, the ball, the view, whether the ball is alive, and the deleted-vertex sentinel.
/// </summary>
public readonly record struct CutInput(
    Vector2[] Field,
    Vector2 Origin,
    CoordinateDirection Direction,
    Vector2 PointOne,
    Vector2 PointTwo,
    Vector2 HeadOne,
    Vector2 HeadTwo,
    Vector2 Ball,
    ScreenCorners Screen,
    bool CanDraw,
    Vector2 Sentinel);
