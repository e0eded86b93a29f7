using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// Everything one cut made. <see cref="Rect"/> is null for a direction outside the six. <see cref="BallInside"/> is
/// the rectangle's answer. The points are the collision points after the tidy-up onto field vertices;
/// <see cref="Marked"/> is the field with every removed vertex overwritten by the sentinel. <see cref="Raw"/> is the
/// split as built and <see cref="Polygon"/> the split checked against the old field (<see cref="Mended"/> when it
/// was replaced); both are null when the cut is not applied.
/// </summary>
public readonly record struct CutResult(
    Rect2? Rect,
    bool BallInside,
    Vector2 PointOne,
    Vector2 PointTwo,
    Vector2[] Marked,
    Vector2[]? Raw,
    bool Mended,
    Vector2[]? Polygon);
