using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// Everything one cut reads and writes: the inputs the cut-line component fills in, and the
/// fields the rectangle step and the split share.
/// </summary>
public sealed class CutState
{
    public CoordinateDirection directionChosen;
    public Vector2 pointCollisionOne;
    public Vector2 pointCollisionTwo;
    public Vector2 nullVector2 = new(1000f, 1000f);
    public bool canDraw = true;
    public Rect2 rectNeedCheck;
    public bool isRectContainPlayer;

    /// <summary>The cut origin.</summary>
    public Vector2 origin;
    /// <summary>World position of the start marker of line one's growing end.</summary>
    public Vector2 headOne;
    /// <summary>World position of the start marker of line two's growing end.</summary>
    public Vector2 headTwo;
    public Vector2 ball;
    public Vector2 screenSW;
    public Vector2 screenNW;
    public Vector2 screenSE;
    public Vector2 screenNE;

    /// <summary>The live field polygon, clockwise; removed vertices are overwritten with <see cref="nullVector2"/>.</summary>
    public List<Vector2> vertices = new();
}
