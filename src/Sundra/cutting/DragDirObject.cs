/*
 * Runs the direction item's drag and click handling. A drag clears the old lines, detaches the
 * item and follows the pointer; the drop asks DrawLines to shoot its rays. If a cut starts, the
 * item stays where it was dropped until SendHome; otherwise it returns to its home at once. Clicks
 * step the direction through DecideDirection, and two counters, updated on drops, switch that
 * clicking off and on. Pick-up and clicks are refused while the boundary is scaling or DrawLines
 * bars entry.
 */
using System.Numerics;

namespace Sundra.Cutting;

/// <summary>
/// The direction item: dragged from its home into the field to start a cut, clicked to turn the cut
/// direction. Turning by click switches itself off after enough clicked drags and back on after enough drops.
/// </summary>
public sealed class DragDirObject : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const string ItemTag = "DirectionItem";
    private const string FieldTag = "GameField";
    /// <summary>How far above the pointer the dragged item rides, so the finger does not hide it.</summary>
    public const float RideHeight = 0.5f;
    private const float FieldRayLength = 100f;

    private static DragDirObject? _instance;

    public static DragDirObject? Instance => _instance is { IsAlive: true } ? _instance : null;

    static DragDirObject() => ClassState.OnReset(() => _instance = null);

    public GameObject? allowChangeDirObj;
    public SpriteRenderer? parentSprite;
    public Transform? parent;
    public int clickTimesToHideItem;
    public int dragTimesToShowItem;
    public bool isDragging;
    public bool isAllowClickToChangeDir;
    public bool isClickedChangeDirItem;
    public int countDrag;
    public int countClickAfterDrag;

    private bool _firstFrameDone;

    protected override void OnCreated()
    {
        if (Instance is { IsAlive: true })
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        countDrag = 0;
        countClickAfterDrag = 0;
    }

    protected override void Update(float dt)
    {
        // Runs once, on the first update, so turning by click starts enabled whatever value
        // isAllowClickToChangeDir was given before.
        if (_firstFrameDone)
            return;
        _firstFrameDone = true;
        TurnOnChangeDirection();
    }

    public void OnPointerClick()
    {
        if (!isAllowClickToChangeDir || IsScaling || isDragging)
            return;
        if (!PointerOnItem())
            return;
        RotateDirectionItemHandler();
        // A flag rather than a count: several clicks before one drag add only one to
        // countClickAfterDrag.
        isClickedChangeDirItem = true;
    }

    public void OnBeginDrag()
    {
        if (isDragging || !CanEnterItem || IsScaling)
            return;
        // Comes before the pointer test, so a drag that begins off the item still clears the lines
        // of the last cut.
        DrawLines.Instance?.DestroyLinesRender();
        if (!PointerOnItem())
            return;
        isDragging = true;
        // Having no parent marks the item as away from home; OnEndDrag tests this to see whether
        // it still has to be sent back.
        Transform.SetParent(null);
        GameEvents.RaiseItemPickedUp(PointerWorldPoint());
    }

    public void OnDrag()
    {
        if (!isDragging || IsScaling)
            return;
        Vector2 p = PointerWorldPoint();
        Transform.Position = new Vector3(p.X, p.Y + RideHeight, 0f);
    }

    public void OnEndDrag()
    {
        if (!isDragging || IsScaling)
            return;
        isDragging = false;
        // Counted before the drop is judged, so a clicked drag counts even when no cut starts.
        if (isClickedChangeDirItem)
        {
            isClickedChangeDirItem = false;
            countClickAfterDrag++;
        }

        DrawLines? lines = DrawLines.Instance;
        bool overField = PointerOverField() && lines is not null;
        // A drop whose cut cannot start has already sent the item home: it counts as a drop elsewhere.
        if (overField && lines!.ShootRays())
        {
            // The switch-off waits for a drop that starts a cut, even if the count was reached
            // earlier by rejected drops.
            if (countClickAfterDrag >= clickTimesToHideItem)
            {
                countClickAfterDrag = 0;
                TurnOffChangeDirection();
            }
            if (isAllowClickToChangeDir)
                return;
            // The drop that turned clicking off falls through to here and counts as 1. With
            // dragTimesToShowItem = 2, the next started cut makes 2 and the one after makes 3,
            // which exceeds 2 and turns clicking on again.
            countDrag++;
            if (countDrag > dragTimesToShowItem)
            {
                countDrag = 0;
                TurnOnChangeDirection();
            }
            return;
        }

        // When ShootRays refuses the cut it has already called ReturnHome, so the item has its
        // parent back and is not sent home twice.
        if (Transform.Parent is null)
            ReturnHome();
        GameEvents.RaiseDropRejected(PointerWorldPoint(), overField);
    }

    public void RotateDirectionItemHandler()
    {
        if (!CanEnterItem)
            return;
        DecideDirection? decide = DecideDirection.Instance;
        if (decide is null)
            return;
        CoordinateDirection next;
        // Straight cuts swap with each other and corner cuts go round clockwise in a ring of four,
        // so a click never turns a straight cut into a corner or back.
        switch (decide.chooseDirection)
        {
            case CoordinateDirection.North_South:
                next = CoordinateDirection.East_West;
                break;
            case CoordinateDirection.East_West:
                next = CoordinateDirection.North_South;
                break;
            case CoordinateDirection.North_East:
                next = CoordinateDirection.East_South;
                break;
            case CoordinateDirection.East_South:
                next = CoordinateDirection.South_West;
                break;
            case CoordinateDirection.South_West:
                next = CoordinateDirection.West_North;
                break;
            case CoordinateDirection.West_North:
                next = CoordinateDirection.North_East;
                break;
            default:
                return;
        }
        decide.SetDirectionByInputValue(next);
        GameEvents.RaiseDirectionTurned(next);
    }

    public void TurnOnChangeDirection()
    {
        isAllowClickToChangeDir = true;
        allowChangeDirObj?.SetActive(true);
        // The parent sprite is the opposite of allowChangeDirObj: exactly one of them is meant to
        // show, so switch them together.
        if (parentSprite is not null)
            parentSprite.Enabled = false;
    }

    public void TurnOffChangeDirection()
    {
        isAllowClickToChangeDir = false;
        allowChangeDirObj?.SetActive(false);
        if (parentSprite is not null)
            parentSprite.Enabled = true;
    }

    /// <summary>Clears the cut lines and puts the item back at its home; the cut direction stays.</summary>
    public void ReturnHome()
    {
        // Clearing comes before the parent check, so the lines and any growth under way end even
        // when no home is set.
        DrawLines.Instance?.DestroyLinesRender();
        if (parent is null)
            return;
        // The parent must be set first: the zero local position then means the home's own
        // position.
        Transform.SetParent(parent);
        Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The item goes home with a new random cut direction, as after a finished cut or the ball's death.</summary>
    public void SendHome()
    {
        ReturnHome();
        DecideDirection.Instance?.SetRandomDirection();
    }

    private static bool IsScaling => BoundaryControl.Instance is { IsAlive: true, isScaling: true };

    /// <summary>
    /// DrawLines lowers its flag while the lines grow and after the ball dies. With no DrawLines
    /// the item stays usable.
    /// </summary>
    private static bool CanEnterItem => DrawLines.Instance?.canEnterToDirItem ?? true;

    private Vector2 PointerWorldPoint()
    {
        Camera? camera = MainCamera;
        if (camera is null)
            return Vector2.Zero;
        Vector3 p = camera.ScreenToWorldPoint(new Vector3(Pointer.Position, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The zero direction makes this a test of the point under the pointer, not a sweep across the
    /// scene.
    /// </summary>
    private bool PointerOnItem() =>
        Physics.RayCast(PointerWorldPoint(), Vector2.Zero, 1f, PhysicsLayers.DefaultRaycastLayers, out RaycastHit2D hit)
        && hit.Collider is { } collider
        && collider.Owner.CompareTag(ItemTag);

    /// <summary>
    /// Tests the pointer itself, not the item riding RideHeight above it, so a drop near the
    /// field's edge is judged by where the finger is.
    /// </summary>
    private bool PointerOverField()
    {
        Camera? camera = MainCamera;
        return camera is not null
            && Physics.RaycastMeshes(camera.ScreenPointToRay(Pointer.Position), FieldRayLength, PhysicsLayers.DefaultRaycastLayers, out RaycastHit hit)
            && hit.Collider is { } collider
            && collider.Owner.CompareTag(FieldTag);
    }
}
