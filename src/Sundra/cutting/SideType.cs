namespace Sundra.Cutting;

/// <summary>A side of the cut origin.</summary>
public enum SideType
{
    Top = 0,
    Bot = 1,
    Left = 2,
    Right = 3,
}
