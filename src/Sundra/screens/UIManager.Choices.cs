namespace Sundra.Screens;

// The player's choices on the screens: the field's shape, fullscreen, reduced motion, the first-time hint again,
// the passed fields' outlines.
public sealed partial class UIManager
{
    [Operation]
    public void ChangePolygonHandler()
    {
        RaiseChangePolygon();
        ShowFieldShape();
    }

    internal static void RaiseChangePolygon() => GameEvents.RaiseChangePolygon();

    /// <summary>Fullscreen on or off, as F11 does.</summary>
    [Operation]
    public void ToggleFullscreen()
    {
        ScreenView view = ScreenView.Of(Engine);
        view.RequestFullscreen(!(view.FullscreenRequest ?? view.IsFullscreen));
    }

    [Operation]
    public void ToggleReducedMotion()
    {
        GameSettings settings = GameSettings.Of(Engine);
        settings.ReducedMotion = !settings.ReducedMotion;
    }

    /// <summary>The ghost hand shows again until the next first cut.</summary>
    [Operation]
    public void ShowHintAgain()
    {
        if (Engine.FindObjectOfType<FirstCutHint>() is FirstCutHint hint)
            hint.ShowAgain();
        else
            Preferences.SetInt(FirstCutHint.DoneKey, 0);
        ShowHintChoice();
    }

    /// <summary>The outlines of the fields passed this game, one per level, over the field; and away again.</summary>
    [Operation]
    public void TogglePassedFields()
    {
        if (!_passedBuilt && ShowPasedMesh.Instance is ShowPasedMesh passed)
        {
            _passedBuilt = true;
            passed.ProcessShowMeshsList();
            Show(passedMeshes, false);
        }
        bool on = passedMeshes is { ActiveSelf: false };
        Show(passedMeshes, on);
        Show(passedFieldsCaption, on);
        // The title would cover them.
        Show(gameOverTitle, !on);
        if (passedFieldsBtn is not null)
            passedFieldsBtn.text = on ? HidePassed : ShowPassed;
    }

    private void ShowFieldShape()
    {
        if (fieldShapeBtn is not null)
            fieldShapeBtn.text = BoundaryControl.Instance is { countClick: > 0 } ? ToSquare : ToLShape;
    }

    private void ShowHintChoice()
    {
        if (hintAgainBtn is not null)
            hintAgainBtn.text = Preferences.GetInt(FirstCutHint.DoneKey, 0) == 0 ? HintPending : HintAgain;
    }
}
