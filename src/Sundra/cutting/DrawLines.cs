using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Cutting;

/// <summary>
/// The two cut lines: measures where they meet the boundary, grows them from the cut origin (this
/// object's position) and, once both are out, has the cut made from what it reads and applies what it made:
/// the marks to the live field, the record to the observers, the kept side to the boundary.
/// </summary>
public sealed class DrawLines : Component
{
    public const float LineWidth = 0.1f;
    private const string BoundaryName = "Boundary";

    private static DrawLines? _instance;

    public static DrawLines? Instance => _instance is { IsAlive: true } ? _instance : null;

    static DrawLines() => ClassState.OnReset(() => _instance = null);

    public GameObject? lineOne;
    public GameObject? lineTwo;
    public Transform? headLineOne;
    public Transform? headLineTwo;
    public Transform? playerTransform;
    public AnimationCurve? moveType;
    [SceneRange(0.01, 60)]
    public float timeWaitingShoot = 1.2f;
    [SceneRange(0, 60)]
    public float delayTimeForMove = 0.01f;
    public Vector3 tempPosHeadLineOne;
    public Vector3 tempPosHeadLineTwo;
    public Vector2 headLineOneDir;
    public Vector2 headLineTwoDir;
    public Vector2 pointCollisionOne;
    public Vector2 pointCollisionTwo;
    public Vector2 nullVector2 = new(1000f, 1000f);
    public bool canDraw = true;
    // The last cut's rectangle and ball side, as its result gave them.
    public Rect2 rectNeedCheck;
    public bool isRectContainPlayer;
    public bool canEnterToDirItem;
    public CoordinateDirection directionChosen;

    private Vector2[] _colliderPoints = new Vector2[2];
    private CutLine.Parts _partsOne, _partsTwo;
    private Routine? _growth;
    private bool _growing;

    /// <summary>True from the start of a growth until it ends or is called off.</summary>
    public bool IsGrowing => _growing;

    /// <summary>The last cut that reached the end of its growth; null before the first.</summary>
    public CutRecord? LastCut { get; private set; }

    protected override void OnCreated()
    {
        canEnterToDirItem = true;
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
    }

    protected override void OnEnabled() => GameEvents.BallDied += ProcessPlayerDie;

    protected override void OnDisabled()
    {
        GameEvents.BallDied -= ProcessPlayerDie;
        // The engine ends a disabled component's routines; a growth left marked as running would block every later cut.
        CallOffGrowth();
    }

    protected override void OnCloned(Component source)
    {
        _colliderPoints = new Vector2[2];
        _partsOne = default;
        _partsTwo = default;
        _growth = null;
        _growing = false;
        LastCut = null;
    }

    public void SetDirectionForHeadLines(CoordinateDirection directionWasChoose)
    {
        directionChosen = directionWasChoose;
        if (CutGeometry.TryGetLineDirections(directionWasChoose, out Vector2 one, out Vector2 two))
        {
            headLineOneDir = one;
            headLineTwoDir = two;
        }
    }

    /// <summary>
    /// Measures both collision points and starts the growth. A cut that could not be applied does not
    /// start: the item goes home as after a drop outside the field. True when the growth started.
    /// </summary>
    public bool ShootRays()
    {
        if (_growing)
            return false;

        bool hitOne = TryGetCollisionPoint(headLineOneDir, out Vector2 one);
        bool hitTwo = TryGetCollisionPoint(headLineTwoDir, out Vector2 two);
        pointCollisionOne = one;
        pointCollisionTwo = two;

        if (!hitOne || !hitTwo || !canDraw || !CutGeometry.IsDirection(directionChosen) || !CanCutFromOrigin())
        {
            GameEvents.RaiseShot(new RayShot(Transform.Position2, directionChosen, one, two, Started: false));
            AbandonCut();
            return false;
        }
        GameEvents.RaiseShot(new RayShot(Transform.Position2, directionChosen, one, two, Started: true));
        _growth = StartRoutine(CrShootLines());
        return true;
    }

    /// <summary>Empties both lines and their colliders and forgets the collision points; a growth under way is called off.</summary>
    public void DestroyLinesRender()
    {
        CutLine.Hide(lineOne);
        CutLine.Hide(lineTwo);
        if (headLineOne is not null)
            tempPosHeadLineOne = headLineOne.Position;
        if (headLineTwo is not null)
            tempPosHeadLineTwo = headLineTwo.Position;
        pointCollisionOne = Vector2.Zero;
        pointCollisionTwo = Vector2.Zero;
        CutLine.DisableCollider(lineOne);
        CutLine.DisableCollider(lineTwo);

        // Growing on toward the zeroed points would draw lines to the world origin and then cut the
        // field along them.
        CallOffGrowth();
    }

    private void CallOffGrowth()
    {
        if (!_growing)
            return;
        _growth?.Stop();
        _growth = null;
        _growing = false;
        canEnterToDirItem = true;
        GameEvents.RaiseGrowthEnded(false);
    }

    private bool TryGetCollisionPoint(Vector2 direction, out Vector2 point)
    {
        point = Vector2.Zero;
        if (direction == Vector2.Zero)
            return false;
        int mask = PhysicsLayers.MaskOf(GameLayers.Boundary);
        if (Physics.RayCast(Transform.Position2, direction, float.PositiveInfinity, mask, out RaycastHit2D hit)
            && hit.Collider is { } collider
            && collider.Owner.CompareTag(BoundaryName))
        {
            point = hit.Point;
            return true;
        }
        return false;
    }

    private bool CanCutFromOrigin()
    {
        PolygonMesh? field = PolygonMesh.Instance;
        if (field is not { IsAlive: true })
            return false;
        return CutCheck.CanCutFrom(CollectionsMarshal.AsSpan(field.verticesList), Transform.Position2);
    }

    private void AbandonCut()
    {
        DragDirObject? item = DragDirObject.Instance;
        if (item is { IsAlive: true })
            item.ReturnHome();
        else
            DestroyLinesRender();
    }

    private IEnumerator<Wait> CrShootLines()
    {
        canEnterToDirItem = false;
        _growing = true;
        float t = 0f;
        tempPosHeadLineOne = headLineOne?.Position ?? Transform.Position;
        tempPosHeadLineTwo = headLineTwo?.Position ?? Transform.Position;
        Vector3 startOne = tempPosHeadLineOne;
        Vector3 startTwo = tempPosHeadLineTwo;
        GameEvents.RaiseGrowthStarted(new Growth(Transform.Position2, pointCollisionOne, pointCollisionTwo, timeWaitingShoot));

        while (t <= timeWaitingShoot)
        {
            t += Time.Delta;
            float k = Math.Clamp(t / timeWaitingShoot, 0f, 1f);
            float e = Math.Clamp(moveType?.Evaluate(k) ?? k, 0f, 1f);
            tempPosHeadLineOne = Vector3.Lerp(startOne, new Vector3(pointCollisionOne, 0f), e);
            tempPosHeadLineTwo = Vector3.Lerp(startTwo, new Vector3(pointCollisionTwo, 0f), e);
            if (canDraw)
            {
                var endOne = new Vector2(tempPosHeadLineOne.X, tempPosHeadLineOne.Y);
                var endTwo = new Vector2(tempPosHeadLineTwo.X, tempPosHeadLineTwo.Y);
                CutLine.Show(lineOne, ref _partsOne, Transform.Position, endOne, _colliderPoints);
                CutLine.Show(lineTwo, ref _partsTwo, Transform.Position, endTwo, _colliderPoints);
            }
            yield return Wait.Seconds(delayTimeForMove);
        }

        _growing = false;
        _growth = null;
        GameEvents.RaiseGrowthEnded(true);
        ApplyCut();
        canEnterToDirItem = true;
        yield return Wait.NextFrame;
    }

    private void ApplyCut()
    {
        PolygonMesh? field = PolygonMesh.Instance;
        Camera? camera = MainCamera;
        if (field is not { IsAlive: true } || camera is null)
            return;

        List<Vector2> live = field.verticesList;
        Vector2 origin = Transform.Position2;
        var cut = new CutInput(
            Field: live.ToArray(),
            Origin: origin,
            Direction: directionChosen,
            PointOne: pointCollisionOne,
            PointTwo: pointCollisionTwo,
            HeadOne: headLineOne?.Position2 ?? origin,
            HeadTwo: headLineTwo?.Position2 ?? origin,
            Ball: playerTransform?.Position2 ?? Vector2.Zero,
            Screen: new ScreenCorners(
                SW: ScreenCorner(camera, 0f, 0f),
                NW: ScreenCorner(camera, 0f, Screen.Height),
                SE: ScreenCorner(camera, Screen.Width, 0f),
                NE: ScreenCorner(camera, Screen.Width, Screen.Height)),
            CanDraw: canDraw,
            Sentinel: nullVector2);
        CutResult made = Cut.Make(in cut);

        // The removed vertices stay marked in the live field until the boundary installs the new polygon. A cut that
        // is not applied (the ball died) leaves the field unmarked.
        if (cut.CanDraw)
            made.Marked.CopyTo(CollectionsMarshal.AsSpan(live));
        pointCollisionOne = made.PointOne;
        pointCollisionTwo = made.PointTwo;
        if (made.Rect is { } rect)
            rectNeedCheck = rect;
        // The split takes up the ball's side; a cut not applied leaves the rectangle's answer standing.
        isRectContainPlayer = made.BallInside && !cut.CanDraw;

        LastCut = CutRecord.Of(Time.Frame, in cut, in made);
        GameEvents.RaiseCutFinished(LastCut);
        if (made.Polygon is { } polygon)
            BoundaryControl.Instance?.UpdatePolygonBoundary(polygon);
    }

    private static Vector2 ScreenCorner(Camera camera, float x, float y)
    {
        Vector3 p = camera.ScreenToWorldPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    private void ProcessPlayerDie(BallDeath death)
    {
        canDraw = false;
        canEnterToDirItem = false;
    }
}
