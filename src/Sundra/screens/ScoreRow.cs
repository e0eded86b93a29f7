using System.Globalization;

namespace Sundra.Screens;

/// <summary>One place of the best-score table: its rank, score and date labels, filled by <see cref="BestScoresScreen"/>.</summary>
public sealed class ScoreRow : Component
{
    public Label? rank;
    public Label? score;
    public Label? date;
    /// <summary>Plays the entry's game again; shown when its replay is kept.</summary>
    public GameObject? watchButton;
    [SceneRange(0, 100)]
    public int index;

    /// <summary>The game shown in this place, or null when the place is empty.</summary>
    public ScoreEntry? Entry { get; private set; }

    public void Show(ScoreEntry? entry, Color color)
    {
        Entry = entry;
        Owner.SetActive(entry is not null);
        if (entry is null)
            return;
        Set(rank, (index + 1).ToString(CultureInfo.InvariantCulture), color);
        Set(score, entry.Score.ToString(CultureInfo.InvariantCulture), color);
        Set(date, BestScoresScreen.ShownDate(entry), color);
        watchButton?.SetActive(Engine.Services.Get<IEntryReplays>()?.CanWatch(entry) ?? false);
    }

    /// <summary>Plays this place's game again in the window; back returns to the table.</summary>
    [Operation]
    public void Watch()
    {
        if (Entry is ScoreEntry entry && Engine.Services.Get<IEntryReplays>() is IEntryReplays replays && !replays.Watch(entry))
            watchButton?.SetActive(false);
    }

    private static void Set(Label? label, string text, Color color)
    {
        if (label is null)
            return;
        label.text = text;
        label.color = color;
    }
}
