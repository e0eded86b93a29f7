using System.Numerics;
using System.Runtime.InteropServices;

namespace Sundra.Field;

/// <summary>
/// The field's outline: the boundary line, and the edge collider the ball bounces off and the cut rays land on.
/// Every new field polygon comes in through <see cref="UpdatePolygonBoundary"/>, which also decides when the field
/// has become small enough to be grown back.
/// </summary>
public sealed partial class BoundaryControl : Component
{
    private static BoundaryControl? _instance;

    static BoundaryControl() => ClassState.OnReset(() => _instance = null);

    public static BoundaryControl? Instance => _instance is { IsAlive: true } ? _instance : null;

    private static readonly Vector2[] LShapedField =
    [
        new(5f, 5f), new(5f, -5f), new(-5f, -5f), new(-5f, 2.5f), new(2.5f, 2.5f), new(2.5f, 5f),
    ];

    public PolygonMesh? gameField;
    public GameObject? spawnDirObject;

    /// <summary>The closed outline: the field polygon followed by its first vertex once more.</summary>
    public List<Vector2> pointsList = new();

    /// <summary>A rescale is running. Write it through <see cref="IsScalingBoundary"/> so the events follow.</summary>
    public bool isScaling;

    /// <summary>0: the next toggle installs the L-shaped field; 1: it restores the initial one.</summary>
    public int countClick;

    /// <summary>Rescales completed this game; the level key of the latest stored field.</summary>
    public int currentLevel;

    private LineRenderer? _line;
    private EdgeCollider2D? _edge;
    private Vector3 _cameraHome;
    private bool _hasCameraHome;

    public bool IsScalingBoundary
    {
        get => isScaling;
        set
        {
            if (isScaling == value)
                return;
            isScaling = value;
            if (value)
                GameEvents.RaiseRescaleStarted();
            else
                GameEvents.RaiseRescaleFinished();
        }
    }

    private PolygonMesh? Field => gameField ?? PolygonMesh.Instance;

    protected override void OnCreated()
    {
        if (Instance is not null && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        _instance = this;
        _line = GetComponent<LineRenderer>();
        _edge = GetComponent<EdgeCollider2D>();
    }

    protected override void OnEnabled()
    {
        GameEvents.StateChanged += OnGameStateChanged;
        GameEvents.ChangePolygon += UpdateSizeBoundary;
    }

    protected override void Start()
    {
        currentLevel = 0;
        spawnDirObject?.SetActive(false);
        Camera? camera = MainCamera;
        if (camera is not null)
        {
            _cameraHome = camera.Transform.Position;
            _hasCameraHome = true;
        }
    }

    protected override void OnDisabled()
    {
        GameEvents.StateChanged -= OnGameStateChanged;
        GameEvents.ChangePolygon -= UpdateSizeBoundary;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
            _instance = null;
    }

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (newState != GameState.Playing)
            return;
        DecideDirection.Instance?.SetRandomDirection();
        spawnDirObject?.SetActive(true);
        PolygonMesh? field = Field;
        if (field is null || field.verticesList.Count == 0)
            return;
        // A fresh outline: appending to an earlier one would chain the old field's edges into the collider.
        pointsList = ClosedOutline(CollectionsMarshal.AsSpan(field.verticesList));
        ApplyOutline();
    }

    /// <summary>
    /// Installs a new field polygon. Outside a rescale it also clears the cut, re-arms the item and may start a
    /// rescale, whose first step runs inside this call and re-enters it in scaling mode.
    /// </summary>
    public void UpdatePolygonBoundary(ReadOnlySpan<Vector2> newVerticesList)
    {
        if (!isScaling)
            CutReset.ClearAndRearm();
        // A cut that yields no real polygon leaves the field as it was rather than opening it.
        if (!IsFieldPolygon(newVerticesList))
            return;
        Field?.UpdateMesh(newVerticesList, trianglesLater: isScaling);
        GameEvents.RaiseFieldInstalled(newVerticesList, isScaling, toggle: false);
        pointsList = ClosedOutline(newVerticesList);
        SetupLineRender(pointsList);
        if (!isScaling)
            CheckBoundSizePolygon();
        // Read again: a rescale started above has already replaced the outline.
        _edge?.SetPoints(pointsList);
    }

    /// <summary>The polygon toggle: swaps the field between the initial polygon and a fixed L-shaped one.</summary>
    public void UpdateSizeBoundary()
    {
        // A running rescale interpolates between polygons of the field it started from, and a growing cut
        // would be applied to a field it was never measured against.
        if (isScaling || DrawLines.Instance is { canEnterToDirItem: false })
            return;
        PolygonMesh? field = Field;
        if (field is null)
            return;
        CutReset.ClearAndRearm();
        HoldGameFieldBG? background = HoldGameFieldBG.Instance;
        bool toLShape = countClick < 1;
        if (toLShape)
        {
            field.UpdateMesh(LShapedField);
            background?.UpdateMesh(LShapedField);
        }
        else
        {
            countClick = 0;
            field.UpdateMesh(CollectionsMarshal.AsSpan(field.InitVerticeList()));
            background?.UpdateMesh(CollectionsMarshal.AsSpan(field.InitVerticeList()));
        }
        ReadOnlySpan<Vector2> installed = CollectionsMarshal.AsSpan(field.verticesList);
        GameEvents.RaiseFieldInstalled(installed, scaling: false, toggle: true);
        pointsList = ClosedOutline(installed);
        ApplyOutline();
        if (toLShape)
            countClick++;

        // Both shapes are laid out for the camera's starting view; after rescales it may look elsewhere.
        Camera? camera = MainCamera;
        if (camera is not null && _hasCameraHome)
            camera.Transform.Position = _cameraHome;
        KeepBallInside(installed);
    }

    internal void SetupLineRender(List<Vector2> list)
    {
        // The line is only drawn; the collider is what plays.
        if (_line is null || !Engine.IsDrawn)
            return;
        _line.PositionCount = list.Count;
        for (int i = 0; i < list.Count; i++)
            _line.SetPosition(i, new Vector3(list[i].X, list[i].Y, 0f));
    }

    internal void CheckBoundSizePolygon()
    {
        PolygonMesh? field = Field;
        if (field is null)
            return;
        float diagonal = field.GetBounds().Size.Length();
        if (!(diagonal < field.sizeMin))
            return;
        float factor = GetMinProportion();
        if (!(factor > 0f) || !float.IsFinite(factor))
            return;
        List<Vector2> live = field.verticesList;
        var target = new Vector2[live.Count];
        for (int i = 0; i < target.Length; i++)
        {
            target[i] = live[i] * factor;
            if (!float.IsFinite(target[i].X) || !float.IsFinite(target[i].Y))
                return;
        }
        StartRoutine(CrMoveCameraToFieldCenter(target));
    }

    /// <summary>
    /// The factor that makes the live field's box as wide or as tall as the initial box and fit it in the other
    /// dimension; 0 when the live field has no width or no height, which has no factor.
    /// </summary>
    internal float GetMinProportion()
    {
        Bounds initial = HoldGameFieldBG.Instance?.boundInit ?? default;
        Bounds current = Field?.GetBounds() ?? default;
        float width = current.Size.X;
        float height = current.Size.Y;
        if (!(width > 0f) || !(height > 0f))
            return 0f;
        float rx = initial.Size.X / width;
        float ry = initial.Size.Y / height;
        return rx > ry ? ry : rx;
    }

    private void ApplyOutline()
    {
        SetupLineRender(pointsList);
        _edge?.SetPoints(pointsList);
    }

    private static List<Vector2> ClosedOutline(ReadOnlySpan<Vector2> polygon)
    {
        var outline = new List<Vector2>(polygon.Length + 1);
        outline.AddRange(polygon);
        outline.Add(polygon[0]);
        return outline;
    }

    private static bool IsFieldPolygon(ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.Length < 3)
            return false;
        foreach (Vector2 v in polygon)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
                return false;
        }
        return PolygonMath.SignedArea(polygon) != 0f;
    }
}
