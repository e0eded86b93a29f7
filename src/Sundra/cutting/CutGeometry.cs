using System.Numerics;

namespace Sundra.Cutting;

/// <summary>What every part of a cut shares: the six directions, the lines' unit directions and when two coordinates count as one.</summary>
public static class CutGeometry
{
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
}
