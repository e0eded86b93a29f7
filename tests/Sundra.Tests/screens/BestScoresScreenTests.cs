/*
 * Runs the best-scores screen of the "main" scene inside a real engine and compares what the
 * player would see with what is stored. A test that needs old games or statistics writes them to
 * the in-memory preferences first, then calls Load, clicks its way to the screen and reads rows
 * and labels back. Load has to come before the helpers that click or read, because it creates the
 * engine they use. The last test works on the drawn frame instead, comparing rectangles through
 * ScreenRects.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because state such as
/// GameManager.Instance is static.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class BestScoresScreenTests : IDisposable
{
    private static readonly Color Highlight = Color.FromHex(0xFFD166);
    /// <summary>
    /// The one store behind the seeding, the score service and the score book, so a test can read
    /// back what a game wrote.
    /// </summary>
    private readonly MemoryPreferences _preferences = new();
    private GameEngine _engine = null!;

    public void Dispose() => ClassState.ResetAll();

    private void Load()
    {
        _engine = new GameEngine { Random = new SeededRandom(4) };
        _engine.Services.Set<IPreferences>(_preferences);
        var score = new ScoreService(_preferences, ScoreKeys.Best);
        score.Reset();
        _engine.Services.Set(score);
        // The clock is fixed so the entry of a finished game can be compared whole: it must carry
        // 2027-01-02T10:30:00Z and the seed 99.
        ScoreBook book = ScoreBook.Attach(_engine, _preferences, () => new DateTimeOffset(2027, 1, 2, 10, 30, 0, TimeSpan.Zero));
        book.GameSeed = () => 99;
        SceneFile scene = SceneFile.Load("main");
        // Whatever scene is asked for, the answer is this one, so a reload during a test stays in
        // "main".
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.RunFrame();
    }

    private void Frames(int n) => _engine.Frames(n);

    private void Click(string button) => _engine.Click(button);

    /// <summary>
    /// Rows that are not active are left out. Nothing is sorted here: the tests take the order in
    /// which FindObjectsOfType returns the rows as the order of the table.
    /// </summary>
    private List<(string Rank, string Score, string Date, Color Color)> ShownRows()
    {
        var rows = new List<(string, string, string, Color)>();
        foreach (ScoreRow row in _engine.FindObjectsOfType<ScoreRow>())
            if (row.Owner.ActiveInHierarchy)
                rows.Add((row.rank!.text, row.score!.text, row.date!.text, row.score.color));
        return rows;
    }

    private string Text(string label) => _engine.Find(label)!.GetComponent<Label>()!.text;

    /// <summary>
    /// Also used for objects expected to be hidden, so Find has to return inactive ones; a name it
    /// returns null for throws instead of counting as hidden.
    /// </summary>
    private bool Showing(string name) => _engine.Find(name)!.ActiveInHierarchy;

    [Fact]
    public void From_the_start_screen_the_table_shows_best_first_with_the_statistics_and_Esc_goes_back()
    {
        // The lower score goes in first, so the order 11, 4 below can't come from insertion order.
        BestScores.Add(_preferences, new ScoreEntry(4, "2027-01-01T09:05:00Z", 1));
        BestScores.Add(_preferences, new ScoreEntry(11, "2027-01-01T08:00:00Z", 2, Daily: "2027-01-01"));
        // The two games add up to 42 cuts, 15 levels and 225 seconds, shown as 3 min 45 s; the
        // longest is 185 seconds, shown as 3 min 05 s with the seconds padded.
        PlayStats.AddGame(_preferences, cuts: 30, levels: 11, seconds: 185);
        PlayStats.AddGame(_preferences, cuts: 12, levels: 4, seconds: 40);
        Load();

        Click("ScoresBtn");

        Assert.True(Showing("ScoresTitle"));
        Assert.False(Showing("PlayBtn"));
        Assert.False(Showing("ScoresEmpty"));
        Assert.False(Showing("ScoresLast"));
        Assert.Equal(["1", "2"], ShownRows().Select(r => r.Rank));
        Assert.Equal(["11", "4"], ShownRows().Select(r => r.Score));
        Assert.Equal("Daily 2027-01-01", ShownRows()[0].Date);
        // No game has ended since Load, so there is no last game to mark.
        Assert.DoesNotContain(ShownRows(), r => r.Color == Highlight);
        Assert.Equal("Games played: 2", Text("StatGames"));
        Assert.Equal("Cuts made: 42", Text("StatCuts"));
        Assert.Equal("Levels cleared: 15", Text("StatLevels"));
        Assert.Equal("Time played: 3 min 45 s", Text("StatTime"));
        Assert.Equal("Longest game: 3 min 05 s", Text("StatLongest"));

        _engine.Pointer.Key("Escape");
        _engine.RunFrame();

        Assert.False(Showing("ScoresTitle"));
        Assert.True(Showing("PlayBtn"));
        // Esc must close the scores only, without also reaching the start screen as a request to
        // quit.
        Assert.False(_engine.IsQuitRequested);
    }

    [Fact]
    public void After_a_game_its_entry_is_in_the_table_highlighted_and_counted()
    {
        BestScores.Add(_preferences, new ScoreEntry(9, "2027-01-01T09:00:00Z", 1));
        BestScores.Add(_preferences, new ScoreEntry(2, "2027-01-01T09:10:00Z", 1));
        _preferences.SetInt(ScoreKeys.Best, 9);
        Load();
        Click("PlayBtn");
        Assert.Equal(GameState.Playing, GameManager.Instance!.GameState);
        // These frames give the "2 s" expected below, at 60 frames a second. The 70 frames after
        // the game over must not count, or the time would pass 3 seconds.
        Frames(120);
        ScoreService.Of(_engine).AddScore(3);
        GameManager.Instance.GameOver();
        // Click fails on a button that is not showing, so the game-over screen gets time to come
        // up.
        Frames(70);

        Click("ScoresBtn");

        Assert.Equal([("9", Color.FromHex(0xE8EEF2)), ("3", Highlight), ("2", Color.FromHex(0xE8EEF2))],
            ShownRows().Select(r => (r.Score, r.Color)));
        Assert.Equal("Your last game: 3, 2nd best", Text("ScoresLast"));
        Assert.Equal("Games played: 1", Text("StatGames"));
        Assert.Equal("Time played: 2 s", Text("StatTime"));
        ScoreEntry stored = BestScores.Read(_preferences)[1];
        Assert.Equal(new ScoreEntry(3, "2027-01-02T10:30:00Z", 99), stored);
        // A score of 3 must leave the stored best of 9 alone.
        Assert.Equal(9, _preferences.GetInt(ScoreKeys.Best, 0));
        // The table beside the picture shows the same games, the same one marked.
        ScoreTable side = _engine.Find("SideScores")!.GetComponent<ScoreTable>()!;
        Assert.Equal([9, 3, 2], side.Shown.Select(r => r.Score));
        // The index counts from zero: 1 is the second row, the game of 3 points.
        Assert.Equal(1, side.Highlighted);
    }

    [Fact]
    public void An_empty_table_says_so_and_a_pointless_game_is_counted_but_not_listed()
    {
        Load();
        Click("PlayBtn");
        GameManager.Instance!.GameOver();
        Frames(70);

        Click("ScoresBtn");

        Assert.Empty(ShownRows());
        Assert.True(Showing("ScoresEmpty"));
        // A game that did not enter the table has no place in it, so no "2nd best" or the like
        // follows the score.
        Assert.Equal("Your last game: 0", Text("ScoresLast"));
        Assert.Equal("Games played: 1", Text("StatGames"));
        Assert.Empty(BestScores.Read(_preferences));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(5, false)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void The_rows_stay_in_the_table_s_panel_and_the_statistics_below_it_with_nothing_drawn_over_another(int entries, bool afterAGame)
    {
        // Falling scores, 50, 49 and so on, keep the entries distinct.
        for (int i = 0; i < entries; i++)
            BestScores.Add(_preferences, new ScoreEntry(50 - i, "2027-01-01T09:00:00Z", i + 1));
        PlayStats.AddGame(_preferences, cuts: 3, levels: 1, seconds: 20);
        Load();
        if (afterAGame)
        {
            // A pointless game: its line shows under the table, its entry not in it.
            Click("PlayBtn");
            GameManager.Instance!.GameOver();
            Frames(70);
        }

        Click("ScoresBtn");
        _engine.RunFrame();

        List<UiElement> drawn = [.. DrawnFrame.Of(_engine).Screen.Where(e => Under(e.Owner, "BestScoresCanvas"))];
        Assert.Equal(entries, ShownRows().Count);
        Assert.Equal(afterAGame, drawn.Any(e => e.Owner.Name == "ScoresLast"));
        // Nothing of the game under it shows through.
        UiElement dim = drawn.Single(e => e.Owner.Name == "ScoresDim");
        Assert.Equal(1f, dim.color.A);
        // With full opacity and the size of the whole virtual screen, the backdrop covers the game
        // entirely.
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), dim.size);

        ScreenRect table = drawn.Single(e => e.Owner.Name == "ScoresTable").Rect;
        ScreenRect back = drawn.Single(e => e.Owner.Name == "CloseScoresBtn").Rect;
        ScreenRect frame = drawn.Single(e => e.Owner.Name == "ScoresUI").Rect;
        foreach (UiElement e in drawn.Where(e => e.Owner.Name.StartsWith("ScoresRow", StringComparison.Ordinal) || e.Owner.Name == "ScoresEmpty"))
            Assert.True(ScreenRects.Inside(e.Rect, table), $"{e.Owner.Name} at {e.Rect} out of the table {table}");
        List<UiElement> below = [.. drawn.Where(e => e.Owner.Name.StartsWith("Stat", StringComparison.Ordinal) || e.Owner.Name == "ScoresLast")];
        // The exact count keeps the loop below from passing on an empty list, should the elements
        // be renamed and the prefix match nothing.
        Assert.Equal(afterAGame ? 7 : 6, below.Count);
        // Y grows upwards, so lying between table and Back button means a top no higher than the
        // table's bottom and a bottom no lower than the button's top.
        foreach (UiElement e in below)
            Assert.True(ScreenRects.Top(e.Rect) <= ScreenRects.Bottom(table) && ScreenRects.Bottom(e.Rect) >= ScreenRects.Top(back), $"{e.Owner.Name} at {e.Rect}: table {table}, Back {back}");
        // Texts and buttons: each clear of all the others, all on the screen's frame.
        List<UiElement> leaves = [.. drawn.Where(e => e is Label or Button)];
        foreach (UiElement e in leaves)
            Assert.True(ScreenRects.Inside(e.Rect, frame), $"{e.Owner.Name} at {e.Rect} out of {frame}");
        // Starting j after i compares each pair once and no element with itself.
        for (int i = 0; i < leaves.Count; i++)
            for (int j = i + 1; j < leaves.Count; j++)
                Assert.False(ScreenRects.Overlap(leaves[i].Rect, leaves[j].Rect), $"{leaves[i].Owner.Name} {leaves[i].Rect} and {leaves[j].Owner.Name} {leaves[j].Rect}");
    }

    /// <summary>
    /// Walks from the object itself up to the root, so an object bearing the name counts as under
    /// it.
    /// </summary>
    private static bool Under(GameObject obj, string name)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            if (t.Owner.Name == name)
                return true;
        return false;
    }
}
