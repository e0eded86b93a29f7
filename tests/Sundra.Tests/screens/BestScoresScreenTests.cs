using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class BestScoresScreenTests : IDisposable
{
    private static readonly Color Highlight = Color.FromHex(0xFFD166);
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
        ScoreBook book = ScoreBook.Attach(_engine, _preferences, () => new DateTimeOffset(2027, 1, 2, 10, 30, 0, TimeSpan.Zero));
        book.GameSeed = () => 99;
        SceneFile scene = SceneFile.Load("main");
        _engine.SceneResolver = _ => scene;
        _engine.LoadSceneNow(scene);
        _engine.RunFrame();
    }

    private void Frames(int n) => _engine.Frames(n);

    private void Click(string button) => _engine.Click(button);

    private List<(string Rank, string Score, string Date, Color Color)> ShownRows()
    {
        var rows = new List<(string, string, string, Color)>();
        foreach (ScoreRow row in _engine.FindObjectsOfType<ScoreRow>())
            if (row.Owner.ActiveInHierarchy)
                rows.Add((row.rank!.text, row.score!.text, row.date!.text, row.score.color));
        return rows;
    }

    private string Text(string label) => _engine.Find(label)!.GetComponent<Label>()!.text;

    private bool Showing(string name) => _engine.Find(name)!.ActiveInHierarchy;

    [Fact]
    public void From_the_start_screen_the_table_shows_best_first_with_the_statistics_and_Esc_goes_back()
    {
        BestScores.Add(_preferences, new ScoreEntry(4, "2027-01-01T09:05:00Z", 1));
        BestScores.Add(_preferences, new ScoreEntry(11, "2027-01-01T08:00:00Z", 2, Daily: "2027-01-01"));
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
        Frames(120);
        ScoreService.Of(_engine).AddScore(3);
        GameManager.Instance.GameOver();
        Frames(70);

        Click("ScoresBtn");

        Assert.Equal([("9", Color.FromHex(0xE8EEF2)), ("3", Highlight), ("2", Color.FromHex(0xE8EEF2))],
            ShownRows().Select(r => (r.Score, r.Color)));
        Assert.Equal("Your last game: 3, 2nd best", Text("ScoresLast"));
        Assert.Equal("Games played: 1", Text("StatGames"));
        Assert.Equal("Time played: 2 s", Text("StatTime"));
        ScoreEntry stored = BestScores.Read(_preferences)[1];
        Assert.Equal(new ScoreEntry(3, "2027-01-02T10:30:00Z", 99), stored);
        Assert.Equal(9, _preferences.GetInt(ScoreKeys.Best, 0));
        // The table beside the picture shows the same games, the same one marked.
        ScoreTable side = _engine.Find("SideScores")!.GetComponent<ScoreTable>()!;
        Assert.Equal([9, 3, 2], side.Shown.Select(r => r.Score));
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
        Assert.Equal("Your last game: 0", Text("ScoresLast"));
        Assert.Equal("Games played: 1", Text("StatGames"));
        Assert.Empty(BestScores.Read(_preferences));
    }
}
