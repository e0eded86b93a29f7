using System.Globalization;
using System.Text;

namespace Sundra.Screens;

/// <summary>One line of a <see cref="ScoreTable"/>: a score and when it was made (any short text, a date).</summary>
public readonly record struct ScoreTableRow(int Score, string Date);

/// <summary>
/// A table of best scores in three columns (rank, score, date), each a label of several lines, with one row
/// highlighted on request. Until it is given rows (<see cref="Show"/>) it shows the score service's best score alone.
/// </summary>
public sealed class ScoreTable : Component
{
    public Label? ranks;
    public Label? scores;
    public Label? dates;
    /// <summary>Put behind the highlighted row; hidden when no row is.</summary>
    public UiElement? highlight;
    /// <summary>Shown instead of the columns while there is no score.</summary>
    public GameObject? empty;
    [SceneRange(1, 100)]
    public int rows = 10;

    private readonly StringBuilder _text = new();
    private IReadOnlyList<ScoreTableRow>? _given;
    private int _highlighted = -1;
    private int _shownBest = int.MinValue;

    /// <summary>The rows shown, best first.</summary>
    public IReadOnlyList<ScoreTableRow> Shown { get; private set; } = [];

    /// <summary>The highlighted row, or -1.</summary>
    public int Highlighted => _highlighted;

    /// <summary>Shows these rows, best first (at most <see cref="rows"/> of them), <paramref name="highlighted"/> marked (-1: none).</summary>
    public void Show(IReadOnlyList<ScoreTableRow> entries, int highlighted = -1)
    {
        _given = entries;
        Fill(entries, highlighted);
    }

    private readonly Action _onPlaced;
    private SidePanel? _panel;

    public ScoreTable() => _onPlaced = PlaceHighlight;

    // Beside the picture, the rows move and shrink with the room: the highlight follows them.
    protected override void OnEnabled()
    {
        _panel = GetComponent<SidePanel>();
        if (_panel is not null)
            _panel.Placed += _onPlaced;
    }

    protected override void OnDisabled()
    {
        if (_panel is not null)
            _panel.Placed -= _onPlaced;
        _panel = null;
    }

    protected override void Start()
    {
        if (_given is null)
            ShowBest();
    }

    protected override void Update(float dt)
    {
        if (_given is null)
            ShowBest();
    }

    private void ShowBest()
    {
        int best = Engine.Services.Get<ScoreService>()?.BestScore ?? 0;
        if (best == _shownBest)
            return;
        _shownBest = best;
        Fill(best > 0 ? [new ScoreTableRow(best, "")] : [], -1);
    }

    private void Fill(IReadOnlyList<ScoreTableRow> entries, int highlighted)
    {
        int count = Math.Min(entries.Count, rows);
        var shown = new ScoreTableRow[count];
        for (int i = 0; i < count; i++)
            shown[i] = entries[i];
        Shown = shown;
        _highlighted = highlighted >= 0 && highlighted < count ? highlighted : -1;
        SetColumn(ranks, count, i => _text.Append(i + 1).Append('.'));
        SetColumn(scores, count, i => _text.Append(shown[i].Score.ToString(CultureInfo.InvariantCulture)));
        SetColumn(dates, count, i => _text.Append(shown[i].Date));
        if (empty is not null && empty.ActiveSelf != (count == 0))
            empty.SetActive(count == 0);
        PlaceHighlight();
    }

    private void SetColumn(Label? column, int count, Action<int> cell)
    {
        if (column is null)
            return;
        _text.Clear();
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                _text.Append('\n');
            cell(i);
        }
        // Filled to the box, so the rows start under the title.
        int fill = count > 0 ? TopLines.RowsIn(column) : 0;
        for (int i = count; i < fill; i++)
            _text.Append('\n');
        column.text = _text.ToString();
    }

    // The row's line in the rank column.
    private void PlaceHighlight()
    {
        if (highlight is null)
            return;
        Label? column = ranks ?? scores;
        bool on = _highlighted >= 0 && column is not null;
        if (highlight.Owner.ActiveSelf != on)
            highlight.Owner.SetActive(on);
        if (!on)
            return;
        int lines = Math.Max(Shown.Count, TopLines.RowsIn(column));
        highlight.position = highlight.position with { Y = TopLines.LineCentre(column!, lines, _highlighted) };
    }
}
