using System.Numerics;

namespace Sundra.Feel;

/// <summary>
/// Until the player's first cut (remembered in the preferences): a ghost hand drags a ghost of the item from
/// its home into the field while the real item waits at home, with a short label; and while turning by click
/// is on, a second label says so. It only shows; it takes no input and changes nothing of the game.
/// </summary>
public sealed class FirstCutHint : Component
{
    public const string DoneKey = "FIRSTCUT";

    private const float PressEnd = 0.35f;
    private const float MoveEnd = 1.45f;
    private const float FadeEnd = 1.85f;

    /// <summary>The ghost hand, its fingertip at the object's position.</summary>
    public Transform? hand;
    public Transform? ghostItem;
    /// <summary>Every sprite of the hand and the ghost item, faded together.</summary>
    public SpriteRenderer[] parts = [];
    public GameObject? dragLabel;
    public GameObject? clickLabel;
    public float cycleSeconds = 2.6f;
    /// <summary>Seconds the item must rest at home before the hand shows again.</summary>
    public float restSeconds = 0.6f;
    /// <summary>How far the hand goes, as a share of the way from the item's home to the field's centre.</summary>
    public float reach = 0.8f;
    public float handSize = 1.3f;

    private readonly Action<CutOutcome> _onCutFinished;
    private float[] _alpha = [];
    private bool _done;
    private bool _shown = true;
    private float _resting;
    private float _phase;
    private Vector2 _from;
    private Vector2 _to;

    /// <summary>The hint still has a first cut to wait for.</summary>
    public bool IsPending => !_done;

    /// <summary>The hand is on screen now.</summary>
    public bool IsShowing => _shown && !_done;

    public FirstCutHint() => _onCutFinished = OnCutFinished;

    private IPreferences Preferences => Engine.Services.GetOrAdd<IPreferences>(static () => new MemoryPreferences());

    protected override void OnCreated()
    {
        _alpha = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            _alpha[i] = parts[i]?.color.A ?? 0f;
    }

    protected override void OnEnabled() => GameEvents.CutFinished += _onCutFinished;

    protected override void OnDisabled() => GameEvents.CutFinished -= _onCutFinished;

    private void OnCutFinished(CutOutcome cut)
    {
        if (cut.Applied)
            FirstCutMade();
    }

    protected override void Start()
    {
        _done = Preferences.GetInt(DoneKey, 0) != 0;
        Show(false, false);
        if (_done)
            Enabled = false;
    }

    protected override void Update(float dt)
    {
        DragDirObject? item = DragDirObject.Instance;
        bool ready = item is { isDragging: false, parent: not null } && item.Transform.Parent == item.parent
            && GameManager.Instance is { GameState: GameState.Playing }
            && DrawLines.Instance is not { IsGrowing: true }
            && BoundaryControl.Instance is not { isScaling: true };
        if (!ready)
        {
            _resting = 0f;
            Show(false, false);
            return;
        }
        if (!_shown)
        {
            _resting += dt;
            if (_resting < restSeconds)
                return;
            _phase = 0f;
            _from = item!.parent!.Position2;
            Vector3 centre = PolygonMesh.Instance?.GetBounds().Center ?? Vector3.Zero;
            _to = Vector2.Lerp(_from, new Vector2(centre.X, centre.Y), reach);
            Show(true, item.isAllowClickToChangeDir);
        }
        else
        {
            _phase = (_phase + dt) % cycleSeconds;
            if (clickLabel is not null && clickLabel.ActiveSelf != item!.isAllowClickToChangeDir)
                clickLabel.SetActive(item.isAllowClickToChangeDir);
        }
        Pose(_phase);
    }

    /// <summary>The hint has done its work for good.</summary>
    public void FirstCutMade()
    {
        if (_done)
            return;
        _done = true;
        Preferences.SetInt(DoneKey, 1);
        Show(false, false);
        Enabled = false;
    }

    /// <summary>The player asked for the hint again: it waits for a first cut once more.</summary>
    public void ShowAgain()
    {
        Preferences.SetInt(DoneKey, 0);
        if (!_done)
            return;
        _done = false;
        _resting = 0f;
        Enabled = true;
    }

    private void Pose(float t)
    {
        float move = t <= PressEnd ? 0f : Math.Clamp((t - PressEnd) / (MoveEnd - PressEnd), 0f, 1f);
        float eased = move * move * (3f - 2f * move);
        Vector2 at = Vector2.Lerp(_from, _to, eased);
        float alpha = t < PressEnd ? t / PressEnd
            : t < MoveEnd ? 1f
            : t < FadeEnd ? 1f - (t - MoveEnd) / (FadeEnd - MoveEnd)
            : 0f;
        if (hand is not null)
        {
            hand.Position = new Vector3(at, 0f);
            // A small press as the finger takes the item.
            float press = handSize * (t < PressEnd ? 1f - 0.1f * (t / PressEnd) : 0.9f);
            hand.LocalScale = new Vector3(press, press, 1f);
        }
        if (ghostItem is not null)
        {
            // The item rides above the finger once it moves, as the real one does.
            float lift = DragDirObject.RideHeight * Math.Clamp(move * 4f, 0f, 1f);
            ghostItem.Position = new Vector3(at.X, at.Y + lift, 0f);
        }
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] is { } part)
                part.color = part.color.WithAlpha(_alpha[i] * alpha);
    }

    private void Show(bool on, bool click)
    {
        if (_shown == on && (!on || clickLabel?.ActiveSelf == click))
            return;
        _shown = on;
        hand?.Owner.SetActive(on);
        ghostItem?.Owner.SetActive(on);
        dragLabel?.SetActive(on);
        clickLabel?.SetActive(on && click);
    }
}
