namespace Sundra.Rules;

/// <summary>The first compass word names where cut line one grows, the second where line two grows.</summary>
public enum CoordinateDirection
{
    North_South = 0,
    East_West = 1,
    North_East = 2,
    East_South = 3,
    South_West = 4,
    West_North = 5,
}
