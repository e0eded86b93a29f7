using System.Globalization;
using System.Numerics;

namespace Sundra.Screens;

/// <summary>
/// The "Best scores" screen: the ten best games with their dates (a daily challenge's marked with its day), the
/// last game's entry highlighted when it made the table, and the player's statistics. Opened from the start and
/// game-over screens over the main layer, closed by its Back button or Esc.
/// </summary>
public sealed class BestScoresScreen : Component
{
    public GameObject? canvas;
    public GameObject? mainCanvas;
    /// <summary>One row of the table, copied once per place: its labels are the rank, the score and the date.</summary>
    public GameObject? rowTemplate;
    [SceneRange(1, 200)]
    public float rowHeight = 44f;
    public GameObject? emptyNote;
    public Label? lastGame;
    /// <summary>Games played, cuts made, levels cleared, time played, longest game: one line each.</summary>
    public Label[] statLines = [];
    public Color textColor = Color.FromHex(0xE8EEF2);
    public Color highlightColor = Color.FromHex(0xFFD166);
    /// <summary>The table beside the picture in a wide window, kept filled with the same games.</summary>
    public ScoreTable? sideTable;

    private readonly List<ScoreRow> _rows = new();
    private readonly Action<ScoreEntry, int> _onGameStored;
    private ScoreBook? _book;

    public BestScoresScreen() => _onGameStored = (_, _) => FillSideTable();

    public bool IsShowing => canvas is { ActiveSelf: true };

    /// <summary>The rows as laid out, best first, once the screen has shown (the screen's own, for tests and the side panel).</summary>
    public IReadOnlyList<ScoreRow> Rows => _rows;

    protected override void OnEnabled()
    {
        _book = ScoreBook.Of(Engine);
        if (_book is not null)
            _book.GameStored += _onGameStored;
    }

    protected override void OnDisabled()
    {
        if (_book is not null)
            _book.GameStored -= _onGameStored;
        _book = null;
    }

    protected override void Start()
    {
        FillSideTable();
        rowTemplate?.SetActive(false);
    }

    // Made when the screen first shows: a game in which it is never opened builds none.
    private void MakeRows()
    {
        if (rowTemplate is null || _rows.Count > 0)
            return;
        for (int i = 0; i < BestScores.Size; i++)
        {
            GameObject copy = GameObject.Instantiate(rowTemplate);
            copy.Transform.SetParent(rowTemplate.Transform.Parent, worldPositionStays: false);
            UiTree.Move(copy.Transform, new Vector2(0f, -i * rowHeight));
            ScoreRow row = copy.GetComponent<ScoreRow>() ?? copy.AddComponent<ScoreRow>();
            row.index = i;
            _rows.Add(row);
        }
    }

    [Operation]
    public void ShowBestScores()
    {
        Refresh();
        canvas?.SetActive(true);
        mainCanvas?.SetActive(false);
        UIManager.Instance?.ShowOver(GameScreen.Scores);
    }

    [Operation]
    public void HideBestScores()
    {
        canvas?.SetActive(false);
        mainCanvas?.SetActive(true);
        UIManager.Instance?.BackToMain();
    }

    private IPreferences Preferences =>
        ScoreBook.Of(Engine)?.Preferences ?? Engine.Services.GetOrAdd<IPreferences>(static () => new MemoryPreferences());

    private IReadOnlyList<ScoreEntry> Table() => ScoreBook.Of(Engine)?.Table() ?? BestScores.Read(Preferences);

    // The last game's place in the table, or -1.
    private int HighlightIn(IReadOnlyList<ScoreEntry> table) =>
        ScoreBook.Of(Engine)?.LastGame is ScoreEntry last ? BestScores.RankOf(table, last) : -1;

    private void FillSideTable()
    {
        if (sideTable is null)
            return;
        IReadOnlyList<ScoreEntry> table = Table();
        // Without a table yet (a player from before it was kept) the side table shows the best score alone.
        if (table.Count == 0)
            return;
        var rows = new List<ScoreTableRow>(table.Count);
        for (int i = 0; i < table.Count; i++)
            rows.Add(new ScoreTableRow(table[i].Score, ShownDate(table[i])));
        sideTable.Show(rows, HighlightIn(table));
    }

    /// <summary>Fills the table and the statistics from the preferences as they stand.</summary>
    public void Refresh()
    {
        MakeRows();
        ScoreBook? book = ScoreBook.Of(Engine);
        IPreferences preferences = Preferences;
        IReadOnlyList<ScoreEntry> table = Table();
        int highlight = HighlightIn(table);
        for (int i = 0; i < _rows.Count; i++)
            _rows[i].Show(i < table.Count ? table[i] : null, i == highlight ? highlightColor : textColor);
        emptyNote?.SetActive(table.Count == 0);
        if (lastGame is not null)
        {
            ScoreEntry? game = book?.LastGame;
            lastGame.Owner.SetActive(game is not null);
            if (game is not null)
                lastGame.text = highlight >= 0
                    ? string.Create(CultureInfo.InvariantCulture, $"Your last game: {game.Score}, {Ordinal(highlight + 1)} best")
                    : string.Create(CultureInfo.InvariantCulture, $"Your last game: {game.Score}");
        }
        PlayStats stats = PlayStats.Read(preferences);
        string[] lines =
        [
            string.Create(CultureInfo.InvariantCulture, $"Games played: {stats.GamesPlayed}"),
            string.Create(CultureInfo.InvariantCulture, $"Cuts made: {stats.CutsMade}"),
            string.Create(CultureInfo.InvariantCulture, $"Levels cleared: {stats.LevelsCleared}"),
            "Time played: " + PlayStats.FormatTime(stats.SecondsPlayed),
            "Longest game: " + PlayStats.FormatTime(stats.LongestGameSeconds),
        ];
        for (int i = 0; i < statLines.Length && i < lines.Length; i++)
            if (statLines[i] is Label line)
                line.text = lines[i];
    }

    /// <summary>A table date for the screen: "2027-01-02 14:05", or "Daily 2027-01-02" for a daily challenge's game.</summary>
    public static string ShownDate(ScoreEntry entry)
    {
        if (entry.Daily is not null)
            return "Daily " + entry.Daily;
        return ScoreEntry.TryReadDate(entry.Date, out DateTimeOffset when)
            ? when.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : entry.Date;
    }

    private static string Ordinal(int n) => n switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => string.Create(CultureInfo.InvariantCulture, $"{n}th"),
    };
}
