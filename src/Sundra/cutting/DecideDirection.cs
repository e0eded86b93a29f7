
/*
 * Keeps the current cut direction in one live instance. Both public setters go through
 * SetDirection, which stores the value, turns the two arrow pivots to match and passes it to the
 * DrawLines on the same object, so the arrows and the next rays agree. Writing chooseDirection
 * directly skips the last two steps.
 */
namespace Sundra.Cutting;

/// <summary>Holds the current cut direction, turns the item's two arrows to show it and hands it to the cut lines.</summary>
public sealed class DecideDirection : Component
{
    private const int DirectionCount = 6;

    private static DecideDirection? _instance;

    public static DecideDirection? Instance => _instance is { IsAlive: true } ? _instance : null;

    static DecideDirection() => ClassState.OnReset(() => _instance = null);

    public Transform? lineOneCentrePos;   // scene value; arrow one points toward -x at rest
    public Transform? lineTwoCentrePos;   // scene value; arrow two points toward +x at rest
    public CoordinateDirection chooseDirection;
    public float rotateValue = 90f;

    private ComponentLookup<DrawLines> _lines;

    protected override void OnCreated()
    {
        // A second live instance destroys its own object, so the first one stays registered.
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
    }

    /// <summary>
    /// The cast relies on the six directions being numbered from 0 without gaps.
    /// </summary>
    public void SetRandomDirection() => SetDirection((CoordinateDirection)Random.Range(0, DirectionCount));

    public void SetDirectionByInputValue(CoordinateDirection coordinateDir) => SetDirection(coordinateDir);

    private void SetDirection(CoordinateDirection direction)
    {
        chooseDirection = direction;
        BuildDirection();
        _lines.Of(Owner)?.SetDirectionForHeadLines(chooseDirection);
    }

    private void BuildDirection()
    {
        float r = rotateValue;
        // Arrow one shows the first-named direction and arrow two the second. With r = 90,
        // North_East turns arrow one by -90, from -x to +y, and leaves arrow two on +x. A value
        // outside the six leaves both arrows as they were.
        switch (chooseDirection)
        {
            case CoordinateDirection.North_South:
                SetPivots(-r, -r);
                break;
            case CoordinateDirection.East_West:
                SetPivots(-2f * r, -2f * r);
                break;
            case CoordinateDirection.North_East:
                SetPivots(-r, 0f);
                break;
            case CoordinateDirection.East_South:
                SetPivots(-2f * r, -r);
                break;
            case CoordinateDirection.South_West:
                SetPivots(r, 2f * r);
                break;
            case CoordinateDirection.West_North:
                SetPivots(0f, r);
                break;
        }
    }

    private void SetPivots(float one, float two)
    {
        if (lineOneCentrePos is not null)
            lineOneCentrePos.LocalEulerZ = one;
        if (lineTwoCentrePos is not null)
            lineTwoCentrePos.LocalEulerZ = two;
    }
}
