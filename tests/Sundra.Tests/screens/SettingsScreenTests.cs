/*
 * Exercises the settings, how-to-play and game-over screens on a scene fragment, checking after an
 * action that the stored preference, the live setting and the visible controls agree. The
 * constructor starts the fragment and keeps its objects by name, and the helpers find components
 * through that dictionary. Actions enter in two ways: as pointer or key input, which needs a frame
 * to be delivered, or as direct calls to UIManager and Button.Press. Static state is reset after
 * each test.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>The settings a player expects, the help page, and the screen texts that say what each control does.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly MemoryPreferences _preferences = new();
    private readonly GameEngine _engine = new();
    private readonly Dictionary<string, GameObject> _objects;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so no settings carry over
    /// from one to the next.
    /// </summary>
    public SettingsScreenTests() => _objects = SceneFragment.Start(_engine, _preferences);

    public void Dispose() => ClassState.ResetAll();

    private UIManager Ui => _objects["UIManager"].GetComponent<UIManager>()!;

    private PointerInput Input => _engine.Pointer;

    /// <summary>
    /// An unknown object name throws at the lookup; a missing component shows up only as a null
    /// where the result is used.
    /// </summary>
    private T Part<T>(string name) where T : class => _objects[name].GetComponent<T>()!;

    private void Key(string key)
    {
        Input.Key(key);
        _engine.RunFrame();
    }

    /// <summary>
    /// Tabs until the named control has the focus, and not at all if it has it already. The limit
    /// of 20 ends the loop when the control can't be reached, and the assertion then reports where
    /// the focus was instead.
    /// </summary>
    private void Ring(string name)
    {
        for (int i = 0; i < 20 && Input.Focused?.Owner.Name != name; i++)
            Key("Tab");
        Assert.Equal(name, Input.Focused?.Owner.Name);
    }

    /// <summary>
    /// Share 0 is the track's left end, 0.5 its centre and 1 its right end: 0.2 lies 0.3 of the
    /// width left of the centre. Shares above 1 give points beyond the right end.
    /// </summary>
    private Vector2 OnTrack(string slider, float share)
    {
        Panel track = Part<Panel>(slider + "Track");
        return new Vector2(track.position.X + (share - 0.5f) * track.size.X, track.position.Y);
    }

    [Fact]
    public void Left_and_right_step_the_ringed_volume_by_five_within_0_and_100_and_the_ring_stays()
    {
        Ui.ShowSettingsUI();
        Ring("MusicVolume");

        Key("Right");
        // The fallback of -1 can't equal the expected volume, so the test fails if nothing was
        // stored.
        Assert.Equal(GameSettings.DefaultMusic + 5, _preferences.GetInt(GameSettings.MusicVolumeKey, -1));
        // Thirty steps of five make 150, more than the whole range, so the limit is reached from
        // any starting volume.
        for (int i = 0; i < 30; i++)
            Key("Right");
        Assert.Equal(100, GameSettings.Of(_engine).Volume(VolumeChannel.Music));
        for (int i = 0; i < 30; i++)
            Key("Left");
        Assert.Equal(0, GameSettings.Of(_engine).Volume(VolumeChannel.Music));
        // Left and Right must change the value without moving the focus, even when the value is
        // already at its limit.
        Assert.Equal("MusicVolume", Input.Focused?.Owner.Name);
        Assert.Equal("0 %", Part<Label>("MusicVolumeValue").text);

        // Down and Tab still move on.
        Key("Down");
        Assert.Equal("EffectsVolume", Input.Focused?.Owner.Name);
    }

    [Fact]
    public void A_click_sets_the_volume_under_the_pointer_and_a_drag_follows_it_pressing_nothing()
    {
        Ui.ShowSettingsUI();
        int presses = 0;
        // The event belongs to the Button type, so a press of any button during the drag would be
        // counted.
        Button.Pressed += _ => presses++;

        Input.Press(OnTrack("EffectsVolume", 0.2f));
        _engine.RunFrame();
        // The volume is set while the pointer is still down, before any release.
        Assert.Equal(20, GameSettings.Of(_engine).Volume(VolumeChannel.Effects));
        Input.Move(OnTrack("EffectsVolume", 0.61f));
        _engine.RunFrame();
        // Past the track's end it holds at the end.
        Input.Move(OnTrack("EffectsVolume", 1.4f) with { Y = 0f });
        // The trip past the end, the way back and the release all arrive in one frame, and the
        // last position decides the result.
        Input.Move(OnTrack("EffectsVolume", 0.61f));
        Input.Release(OnTrack("EffectsVolume", 0.61f));
        _engine.RunFrame();

        // The pointer stopped at 0.61, but the volume keeps to steps of five, so 60 is stored.
        Assert.Equal(60, _preferences.GetInt(GameSettings.EffectsKey, -1));
        Assert.Equal(0, presses);
        Panel track = Part<Panel>("EffectsVolumeTrack");
        float left = track.position.X - track.size.X / 2f;
        // Knob and fill follow the stepped volume, 0.6 of the track, not the pointer's 0.61.
        Assert.Equal(left + 0.6f * track.size.X, Part<Panel>("EffectsVolumeKnob").position.X, 3);
        Assert.Equal(0.6f * track.size.X, Part<Panel>("EffectsVolumeFill").size.X, 3);
        Assert.Equal("60 %", Part<Label>("EffectsVolumeValue").text);
    }

    [Fact]
    public void The_fullscreen_switch_asks_the_window_as_F11_does_and_shows_how_it_stands()
    {
        Ui.ShowSettingsUI();
        ScreenView view = ScreenView.Of(_engine);
        Panel knob = Part<Panel>("FullscreenSwitchKnob");
        Panel track = Part<Panel>("FullscreenSwitchTrack");
        // Kept from before the switch is used, to compare both the mirrored position and the
        // return to it.
        float offAt = knob.position.X;
        Assert.Equal("Off", Part<Label>("FullscreenSwitchState").text);

        Ring("FullscreenSwitch");
        Key("Enter");
        // The switch only leaves a request for the window to take, yet its label shows the
        // requested state at once.
        Assert.True(view.FullscreenRequest);
        Assert.Equal("On", Part<Label>("FullscreenSwitchState").text);
        // The knob goes to the other end of the track, the same margin from it.
        float trackLeft = track.position.X - track.size.X / 2f, trackRight = track.position.X + track.size.X / 2f;
        // On a track from 0 to 40 with the knob at 10 when off, it must stand at 30 when on: 10
        // from either end.
        Assert.Equal(offAt - trackLeft, trackRight - knob.position.X, 3);
        Assert.NotEqual(Part<SettingSwitch>("FullscreenSwitch").offColor, track.color);

        // The window made the change (or F11 did): a second press asks it back.
        Assert.True(view.TakeFullscreenRequest());
        // The test plays the window's part, taking the request and reporting the new state, so the
        // next press starts from fullscreen and asks for false.
        view.SetFullscreen(true);
        Key("Enter");
        Assert.False(view.FullscreenRequest);
        Assert.Equal("Off", Part<Label>("FullscreenSwitchState").text);
        Assert.Equal(offAt, knob.position.X, 3);
        Assert.Equal("FullscreenSwitch", Input.Focused?.Owner.Name);
    }

    [Fact]
    public void Reduced_motion_is_remembered_and_the_first_time_hint_can_be_asked_for_again()
    {
        _preferences.SetInt(FirstCutHint.DoneKey, 1);
        Ui.ShowSettingsUI();

        Assert.True(Part<Button>("ReducedMotionSwitch").Press());
        Assert.Equal(1, _preferences.GetInt(GameSettings.ReducedMotionKey, 0));
        // The preference is written by the press itself; the label is read only after a frame has
        // run.
        _engine.RunFrame();
        Assert.Equal("On", Part<Label>("ReducedMotionSwitchState").text);

        Button hint = Part<Button>("HintAgainBtn");
        // Opened with the hint done: the button offers it again.
        Ui.HideSettingsUI();
        Ui.ShowSettingsUI();
        Assert.True(hint.Press());
        // The fallback is 1, so a stored 0 is required; a missing key would fail.
        Assert.Equal(0, _preferences.GetInt(FirstCutHint.DoneKey, 1));
        Assert.Equal(UIManager.HintPending, hint.text);
    }

    [Theory]
    [InlineData(GameScreen.Start)]
    [InlineData(GameScreen.Settings)]
    [InlineData(GameScreen.GameOver)]
    public void How_to_play_opens_from_start_settings_and_game_over_and_closes_back_to_it(GameScreen from)
    {
        // The start screen needs no step of its own, as the fragment begins there.
        if (from == GameScreen.GameOver)
            Ui.ShowGameOverUI();
        string open = from == GameScreen.Settings ? "SettingsHowToPlayBtn" : "HowToPlayBtn";
        if (from == GameScreen.Settings)
            Ui.ShowSettingsUI();

        Assert.True(Part<Button>(open).Press());
        Assert.Equal(GameScreen.HowToPlay, Ui.CurrentScreen);
        Assert.True(_objects["HowToPlayRules"].ActiveInHierarchy);
        // Neither canvas may stay active behind the help page, whichever screen it was opened
        // from.
        Assert.False(_objects["MainCanvas"].ActiveSelf || _objects["SettingCanvas"].ActiveSelf);
        Assert.Equal(3, Part<Label>("HowToPlayRules").text.Split('\n').Length);
        // Mouse, keyboard and gamepad each have their lines.
        Assert.Equal(["Mouse", "Keyboard", "Gamepad"], Part<Label>("HowToPlayDevices").text.Split('\n').Where(l => l.Length > 0));
        // Device names and controls are separate labels, so equal line counts keep each name level
        // with its controls.
        Assert.Equal(Part<Label>("HowToPlayDevices").text.Split('\n').Length, Part<Label>("HowToPlayControls").text.Split('\n').Length);

        Key("Escape");

        Assert.Equal(from, Ui.CurrentScreen);
        Assert.False(_objects["HowToPlay"].ActiveSelf);
        // The settings canvas comes back only when the help was opened from there.
        Assert.Equal(from == GameScreen.Settings, _objects["SettingCanvas"].ActiveSelf);
    }

    [Fact]
    public void The_field_shape_control_says_which_shape_it_gives()
    {
        Button shape = Part<Button>("ShapeBtn");
        // The label names the shape a press will give, not the present one: first the L, then the
        // square once the shape has changed.
        Assert.Equal(UIManager.ToLShape, shape.text);
        var boundary = new GameObject(_engine, "Boundary").AddComponent<BoundaryControl>();
        boundary.countClick = 1;
        Ui.ChangePolygonHandler();
        Assert.Equal(UIManager.ToSquare, shape.text);
    }

    [Fact]
    public void The_passed_fields_show_with_a_caption_saying_what_they_are_and_go_again()
    {
        Ui.ShowGameOverUI();
        Button passed = Part<Button>("FieldsBtn");
        Assert.Equal(UIManager.ShowPassed, passed.text);

        Assert.True(passed.Press());
        Assert.True(_objects["PassedFieldsCaption"].ActiveInHierarchy);
        Assert.Contains("outline per level", Part<Label>("PassedFieldsCaptionText").text);
        // The caption takes the title's place while the passed fields show; the second press of
        // the same button must bring the title back.
        Assert.False(_objects["GameOverTitle"].ActiveSelf);
        Assert.Equal(UIManager.HidePassed, passed.text);

        Assert.True(passed.Press());
        Assert.False(_objects["PassedFieldsCaption"].ActiveSelf);
        Assert.False(_objects["PassedMeshes"].ActiveSelf);
        Assert.True(_objects["GameOverTitle"].ActiveSelf);
    }
}
