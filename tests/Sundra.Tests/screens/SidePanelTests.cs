/*
 * Checks the two panels beside the picture in a wide window: when they show, where they sit, and
 * how the key list and the score table follow the game. The constructor builds the screens through
 * SceneFragment and runs one frame, with no real window. A test then sets the visible width on the
 * ScreenView, raises a state event, presses a button or calls the UIManager, and reads labels and
 * panels back by object name. Positions are virtual units with y up. The game events are static,
 * so the class shares a collection and resets class state after each test.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>The room beside the picture in a wide window: the keys of the screen on the left, the best scores on the right.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class SidePanelTests : IDisposable
{
    // A 1366 × 768 monitor in fullscreen: 1707.5 virtual pixels across.
    private const float Fullscreen = 1366f / (768f / Screen.Height);

    /// <summary>
    /// Shared with the score service: a test stores a best score here and calls _scores.Reset() to
    /// have it loaded.
    /// </summary>
    private readonly MemoryPreferences _preferences = new();
    private readonly GameEngine _engine = new();
    private readonly ScoreService _scores;
    private readonly Dictionary<string, GameObject> _objects;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts from its own engine, on the
    /// start screen.
    /// </summary>
    public SidePanelTests()
    {
        _objects = SceneFragment.Start(_engine, _preferences);
        _scores = _engine.Services.Get<ScoreService>()!;
    }

    public void Dispose() => ClassState.ResetAll();

    private ScreenView View => ScreenView.Of(_engine);

    private UIManager Ui => _objects["UIManager"].GetComponent<UIManager>()!;

    /// <summary>
    /// An unknown name throws at the lookup; a missing component slips through as null and fails at
    /// its first use.
    /// </summary>
    private T Part<T>(string name) where T : class => _objects[name].GetComponent<T>()!;

    [Theory]
    // The default window on a 768-pixel screen: 9:16, no room.
    [InlineData(387, 688, false)]
    // A window a little wider than 9:16: too little room.
    [InlineData(600, 960, false)]
    // Fullscreen on a 16:9, a 4:3 and a 5:4 screen: the panels, shrunk to fit the narrower rooms.
    [InlineData(1366, 768, true)]
    [InlineData(1024, 768, true)]
    [InlineData(1280, 1024, true)]
    // A small 4:3 window: the text would be too small to read.
    [InlineData(400, 300, false)]
    public void The_panels_show_only_when_the_room_beside_the_picture_holds_them_legibly(int width, int height, bool shown)
    {
        // Letterbox turns pixels into virtual units: 1024 × 768 has a scale of 0.8 and shows 1280
        // units across, which leaves (1280 - 540) / 2 = 370 on each side. No frame runs before the
        // checks, so SetVisible itself has to lay the panels out.
        var box = new Letterbox(width, height);
        View.SetVisible(box.VisibleWidth, box.Scale);

        Assert.Equal(shown, _objects["SideKeysContent"].ActiveInHierarchy);
        Assert.Equal(shown, _objects["SideScoresContent"].ActiveInHierarchy);
        if (!shown)
            return;
        foreach (string side in new[] { "SideKeys", "SideScores" })
        {
            float room = View.SideRoom;
            Panel frame = Part<Panel>(side + "Content");
            Assert.True(frame.size.X <= room, $"{side}: {frame.size.X} in {room}");
            // A font's size in pixels is its virtual size times the window's scale: at 0.8 it
            // needs 17.5 units to reach 14 pixels, while at the 0.3125 of the 400 × 300 window it
            // would need 44.8.
            Assert.All(_objects[side + "Content"].Transform.Children.Select(c => c.Owner.GetComponent<Label>()).OfType<Label>(),
                label => Assert.True(label.fontSize * box.Scale >= 14f, $"{label.Owner.Name}: {label.fontSize * box.Scale} px"));
        }
    }

    [Fact]
    public void Each_panel_is_centred_in_its_room_and_keeps_its_own_layout_through_resizes()
    {
        // Measured before any resize, to compare with the layout after all of them.
        Vector2 titleFromFrame = Part<Label>("SideKeysTitle").position - Part<Panel>("SideKeysContent").position;

        // The width drops until the panels shrink, grows past the first width and comes back to
        // it. A layout computed from its last size instead of its authored one would drift on the
        // way and miss the positions below.
        View.SetVisible(Fullscreen, 0.8f);
        View.SetVisible(1280f, 0.8f);
        View.SetVisible(2000f, 0.8f);
        View.SetVisible(Fullscreen, 0.8f);

        // (1707.5 - 540) / 2 = 583.75 units a side. The picture spans x from 0 to 540, so the left
        // panel's centre belongs at -291.875 and the right one's at 831.875.
        float room = (Fullscreen - Screen.Width) / 2f;
        Panel left = Part<Panel>("SideKeysContent");
        Panel right = Part<Panel>("SideScoresContent");
        Assert.Equal(-room / 2f, left.position.X, 2);
        Assert.Equal(Screen.Width + room / 2f, right.position.X, 2);
        Assert.Equal(titleFromFrame, Part<Label>("SideKeysTitle").position - left.position);
        // Clear of the picture and of the window's edges.
        Assert.True(left.position.X + left.size.X / 2f < 0f && left.position.X - left.size.X / 2f > -room);
        Assert.True(right.position.X - right.size.X / 2f > Screen.Width);
    }

    [Fact]
    public void The_keys_follow_the_screen_the_pause_included()
    {
        Label keys = Part<Label>("SideKeysNames");
        Label actions = Part<Label>("SideKeysActions");
        Assert.Contains("Play", actions.text.Split('\n'));
        // Keys and actions are two separate labels read line against line, so a different line
        // count would set a key beside the wrong action.
        Assert.Equal(keys.text.Split('\n').Length, actions.text.Split('\n').Length);

        // The event alone has to change the list, as no frame runs before the check.
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        Assert.Contains("Carry the item", actions.text.Split('\n'));
        Assert.Contains("R", keys.text.Split('\n'));

        // No frame runs while paused: the keys change all the same.
        _engine.Pointer.AcceptsLiveInput = true;
        // Has to come before PauseGame, which does nothing without a game in play.
        GameManagerStub();
        Ui.PauseGame();
        Assert.Equal(GameScreen.Paused, Ui.CurrentScreen);
        Assert.Contains("Resume", actions.text.Split('\n'));

        Ui.ResumeGame();
        Assert.Contains("Carry the item", actions.text.Split('\n'));
    }

    [Theory]
    [InlineData(GameScreen.Start)]
    [InlineData(GameScreen.Play)]
    [InlineData(GameScreen.Settings)]
    [InlineData(GameScreen.HowToPlay)]
    [InlineData(GameScreen.Scores)]
    [InlineData(GameScreen.Paused)]
    public void Each_screen_s_key_list_starts_just_under_the_keys_title(GameScreen screen)
    {
        View.SetVisible(Fullscreen, 0.8f);
        // Start has no case because the scene opens on it.
        switch (screen)
        {
            case GameScreen.Play:
                GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
                break;
            case GameScreen.Settings:
                Ui.ShowSettingsUI();
                break;
            case GameScreen.HowToPlay:
                Ui.ShowHowToPlay();
                break;
            case GameScreen.Scores:
                Assert.True(Part<Button>("ScoresBtn").Press());
                break;
            case GameScreen.Paused:
                _engine.Pointer.AcceptsLiveInput = true;
                GameManagerStub();
                Ui.PauseGame();
                break;
        }
        // Confirms that the wanted screen was reached, so the layout check cannot pass on another
        // screen's list.
        Assert.Equal(screen, Ui.CurrentScreen);

        AssertListsStartUnderTitle("SideKeysTitle", "SideKeysNames", "SideKeysActions");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_best_scores_beside_the_picture_start_just_under_their_title(int rows)
    {
        View.SetVisible(Fullscreen, 0.8f);
        // Scores fall by one a row from 90, and ten rows fill the table.
        Part<ScoreTable>("SideScores").Show([.. Enumerable.Range(0, rows).Select(i => new ScoreTableRow(90 - i, "2027-01-02"))]);

        AssertListsStartUnderTitle("SideScoresTitle", "SideScoresRanks", "SideScoresValues", "SideScoresDates");
    }

    private void AssertListsStartUnderTitle(string titleName, params string[] columns)
    {
        DrawnFrame drawn = DrawnFrame.Of(_engine);
        Label title = drawn.Label(titleName);
        float titleBottom = title.position.Y - title.size.Y / 2f;
        foreach (string column in columns)
        {
            Label list = drawn.Label(column);
            string[] lines = list.text.Split('\n');
            // A blank first line would leave the gap measured to nothing visible. Blank lines at
            // the end count in the block too, since Split keeps them, and so push the first line
            // up.
            Assert.NotEqual("", lines[0]);
            // Where the drawer puts the first line's top: the block of lines centred in the box (y runs up here).
            float block = list.fontSize * list.lineSpacing * (lines.Length - 1) + list.fontSize;
            Assert.True(block <= list.size.Y + 0.01f, $"{column}: {lines.Length} lines overflow the box");
            // Comes down to the box's centre plus half the block: three lines of font 20 at
            // spacing 1.5 make a block of 20 × 1.5 × 2 + 20 = 80, so the first top lies 40 above
            // the centre.
            float firstTop = list.position.Y + list.size.Y / 2f - (list.size.Y - block) / 2f;
            // A negative gap would be an overlap. The upper limit is 16 units at full size and
            // shrinks with the panel's Scale.
            Assert.InRange(titleBottom - firstTop, 0f, 16f * Part<SidePanel>(titleName.StartsWith("SideKeys", StringComparison.Ordinal) ? "SideKeys" : "SideScores").Scale);
        }
    }

    // The centre of a drawn line of a label, y up.
    private static float LineCentre(Label label, int line)
    {
        int lines = label.text.Split('\n').Length;
        float step = label.fontSize * label.lineSpacing;
        return label.position.Y + (step * (lines - 1) + label.fontSize) / 2f - label.fontSize / 2f - step * line;
    }

    [Fact]
    public void Settings_keys_show_over_either_main_screen_and_closing_goes_back_to_it()
    {
        Label actions = Part<Label>("SideKeysActions");

        Ui.ShowSettingsUI();
        Assert.Contains("Change a volume", actions.text.Split('\n'));
        Ui.HideSettingsUI();

        Assert.Equal(GameScreen.Start, Ui.CurrentScreen);
        Assert.Contains("Play", actions.text.Split('\n'));
    }

    [Fact]
    public void The_best_scores_screen_has_its_own_keys_and_back_gives_the_screen_under_it()
    {
        Label actions = Part<Label>("SideKeysActions");

        Assert.True(Part<Button>("ScoresBtn").Press());
        Assert.Equal(GameScreen.Scores, Ui.CurrentScreen);
        Assert.Contains("Back", actions.text.Split('\n'));

        Assert.True(Part<Button>("CloseScoresBtn").Press());
        Assert.Equal(GameScreen.Start, Ui.CurrentScreen);
        Assert.Contains("Play", actions.text.Split('\n'));
    }

    [Fact]
    public void The_question_before_quitting_a_game_has_its_keys_and_back_gives_the_pause_again()
    {
        Label actions = Part<Label>("SideKeysActions");
        _engine.Pointer.AcceptsLiveInput = true;
        GameManagerStub();
        Ui.PauseGame();

        // From the pause this opens the question and must not end the program yet, hence the check
        // of IsQuitRequested.
        Ui.QuitGame();
        Assert.Equal(GameScreen.QuitQuestion, Ui.CurrentScreen);
        Assert.Contains("Back to the pause", actions.text.Split('\n'));
        Assert.False(_engine.IsQuitRequested);

        Ui.CancelQuit();
        Assert.Equal(GameScreen.Paused, Ui.CurrentScreen);
        Assert.Contains("Resume", actions.text.Split('\n'));
    }

    [Fact]
    public void The_score_table_shows_the_best_score_until_it_is_given_rows_and_highlights_the_one_asked()
    {
        ScoreTable table = Part<ScoreTable>("SideScores");
        // Nothing is stored at first, so the table shows its empty notice instead of a row.
        Assert.True(_objects["SideScoresEmpty"].ActiveSelf);

        // Storing the value is not enough: Reset loads it into the service, and the frame lets the
        // table pick it up.
        _preferences.SetInt(ScoreKeys.Best, 17);
        _scores.Reset();
        _engine.RunFrame();
        Assert.Equal("17", Part<Label>("SideScoresValues").text.TrimEnd('\n'));
        Assert.False(_objects["SideScoresEmpty"].ActiveSelf);

        // The highlighted index counts from 0, so 1 is the row with 17, ranked "2.".
        table.Show([new ScoreTableRow(30, "2027-01-02"), new ScoreTableRow(17, "2026-12-31"), new ScoreTableRow(4, "2026-12-30")], highlighted: 1);
        _engine.RunFrame();

        Assert.Equal("1.\n2.\n3.", Part<Label>("SideScoresRanks").text.TrimEnd('\n'));
        Assert.Equal("30\n17\n4", Part<Label>("SideScoresValues").text.TrimEnd('\n'));
        Assert.Equal("2027-01-02\n2026-12-31\n2026-12-30", Part<Label>("SideScoresDates").text.TrimEnd('\n'));
        // The highlight sits on the second line as drawn.
        Panel highlight = Part<Panel>("SideScoresHighlight");
        Assert.True(highlight.Owner.ActiveSelf);
        Assert.Equal(LineCentre(Part<Label>("SideScoresRanks"), 1), highlight.position.Y, 3);
        // Shrunk into a 4:3 screen's room, it is still on its row.
        View.SetVisible(1280f, 0.8f);
        // A visible width of 1280 leaves 370 units a side, too few for the panel at full size.
        Assert.True(Part<SidePanel>("SideScores").Scale < 1f);
        Assert.Equal(LineCentre(Part<Label>("SideScoresRanks"), 1), highlight.position.Y, 3);
        // The columns keep their proportion of 56 to 110 when the panel shrinks.
        Assert.Equal(Part<Label>("SideScoresRanks").size.X, Part<Label>("SideScoresValues").size.X * 56f / 110f, 3);

        // With no index given, the earlier highlight must go rather than stay on a row of the new
        // list.
        table.Show([new ScoreTableRow(30, "")]);
        Assert.False(highlight.Owner.ActiveSelf);
    }

    [Fact]
    public void The_table_holds_no_more_rows_than_it_has_room_for()
    {
        ScoreTable table = Part<ScoreTable>("SideScores");
        var many = new ScoreTableRow[14];
        for (int i = 0; i < many.Length; i++)
            many[i] = new ScoreTableRow(100 - i, "");

        // Only rows 0 to 9 are kept, so index 12 points at a dropped row and the highlight falls
        // back to -1, meaning none.
        table.Show(many, highlighted: 12);

        Assert.Equal(10, table.Shown.Count);
        Assert.Equal(-1, table.Highlighted);
        Assert.Equal(10, Part<Label>("SideScoresRanks").text.TrimEnd('\n').Split('\n').Length);
    }

    // PauseGame pauses only a game in play.
    private void GameManagerStub()
    {
        // The state is set directly, so a test can pause without playing its way there.
        var game = new GameObject(_engine, "GameManager").AddComponent<GameManager>();
        game.GameState = GameState.Playing;
    }
}
