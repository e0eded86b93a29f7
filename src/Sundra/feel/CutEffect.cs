using System.Numerics;

namespace Sundra.Feel;

/// <summary>
/// A cut that was applied: the part it removed (the old field minus the new one) falls and fades away, and the
/// new wall along the cut flashes once. Both keep to the field while it rescales.
/// </summary>
public sealed class CutEffect : Component
{
    /// <summary>Inactive template: a mesh filter and renderer in the field's colour.</summary>
    public GameObject? pieceTemplate;
    /// <summary>The flash along the new wall; its positions are in the field's frame at the cut.</summary>
    public LineRenderer? wallFlash;
    public float fallSeconds = 0.5f;
    public float fallDistance = 3f;
    public float shrink = 0.25f;
    /// <summary>Degrees the piece turns as it falls, one way or the other by which side of the field it leaves.</summary>
    public float tilt = 12f;
    public float flashSeconds = 0.35f;
    public float flashWidth = 0.32f;

    private readonly Action<CutOutcome> _onCutFinished;
    private Routine? _flash;
    private Color _flashColor;

    public CutEffect() => _onCutFinished = OnCutFinished;

    /// <summary>Pieces falling right now (for tests and screenshots).</summary>
    public int Falling { get; private set; }

    protected override void OnCreated()
    {
        if (wallFlash is not null)
        {
            _flashColor = wallFlash.color;
            wallFlash.Owner.SetActive(false);
        }
    }

    protected override void OnEnabled() => GameEvents.CutFinished += _onCutFinished;

    protected override void OnDisabled()
    {
        GameEvents.CutFinished -= _onCutFinished;
        Falling = 0;
        wallFlash?.Owner.SetActive(false);
    }

    private void OnCutFinished(CutOutcome cut)
    {
        // Nothing draws a headless run: the pieces and the flash would only cost time.
        if (!cut.Applied || !Engine.IsDrawn)
            return;
        var frame = new FieldFrame(cut.NewField);
        if (pieceTemplate is not null)
            foreach (Vector2[] piece in RemovedPieces.Of(cut.OldField, cut.NewField))
                StartRoutine(CrFall(piece, frame));
        if (wallFlash is not null)
        {
            _flash?.Stop();
            _flash = StartRoutine(CrFlash(cut.Record, frame));
        }
    }

    private IEnumerator<Wait> CrFall(Vector2[] outline, FieldFrame frame)
    {
        FieldFrame.Box(outline, out Vector2 min, out Vector2 max);
        Vector2 centre = (min + max) * 0.5f;
        var local = new Vector2[outline.Length];
        for (int i = 0; i < local.Length; i++)
            local[i] = outline[i] - centre;

        GameObject piece = GameObject.Instantiate(pieceTemplate!);
        MeshFilter? filter = piece.GetComponent<MeshFilter>();
        MeshRenderer? renderer = piece.GetComponent<MeshRenderer>();
        if (filter is null || renderer is null)
        {
            piece.Destroy();
            yield break;
        }
        PolygonMeshBuilder.BuildInto(filter, local);
        Color color = renderer.color;
        Falling++;
        float turn = centre.X < frame.Centre.X ? tilt : -tilt;
        // Read once a piece: a settings read each frame costs an allocation, and a fall lasts half a second.
        bool still = GameSettings.Of(Engine).ReducedMotion;
        // Raised before the new field is installed: in this frame the field still stands where it was cut.
        Place(piece, renderer, color, centre, default, 0f, turn, still);
        piece.SetActive(true);
        try
        {
            yield return Wait.NextFrame;
            for (float t = Time.Delta; t < fallSeconds; t += Time.Delta)
            {
                Place(piece, renderer, color, centre, frame, t / fallSeconds, turn, still);
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            Falling--;
            piece.Destroy();
        }
    }

    private void Place(GameObject piece, MeshRenderer renderer, Color color, Vector2 centre, FieldFrame frame, float t, float turn, bool still)
    {
        frame.Now(out float scale, out Vector2 shift);
        // Falls as if dropped: slow at first, quicker as it goes, and gone by the end.
        // With reduced motion it only fades where it was cut.
        float moving = still ? 0f : t;
        var at = new Vector2(centre.X, centre.Y - fallDistance * moving * moving);
        Vector2 now = at * scale + shift;
        float size = scale * (1f - shrink * moving);
        piece.Transform.Position = new Vector3(now, 0f);
        piece.Transform.LocalScale = new Vector3(size, size, 1f);
        piece.Transform.LocalEulerZ = turn * moving;
        renderer.color = color.WithAlpha(color.A * (1f - t) * (1f - t));
    }

    private IEnumerator<Wait> CrFlash(CutRecord cut, FieldFrame frame)
    {
        LineRenderer line = wallFlash!;
        // Through the origin: a straight cut's two lines are one wall, a corner cut's meet there.
        line.useWorldSpace = false;
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(cut.PointOneFinal, 0f));
        line.SetPosition(1, new Vector3(cut.Origin, 0f));
        line.SetPosition(2, new Vector3(cut.PointTwoFinal, 0f));
        line.Owner.SetActive(true);
        for (float t = 0f; t < flashSeconds; t += Time.Delta)
        {
            float k = t / flashSeconds;
            float scale = 1f;
            Vector2 shift = Vector2.Zero;
            // The first pose is taken as the cut is made, before the new field is installed.
            if (t > 0f)
                frame.Now(out scale, out shift);
            line.Transform.Position = new Vector3(shift, 0f);
            line.Transform.LocalScale = new Vector3(scale, scale, 1f);
            float width = flashWidth * (1f - 0.7f * k) * scale;
            line.startWidth = width;
            line.endWidth = width;
            line.color = _flashColor.WithAlpha(_flashColor.A * (1f - k));
            yield return Wait.NextFrame;
        }
        line.Owner.SetActive(false);
        _flash = null;
    }
}
