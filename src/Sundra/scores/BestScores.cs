using System.Text.Json.Nodes;

namespace Sundra.Scores;

/// <summary>
/// The ten best games, best first, under "SCORES" in the preferences. Equal scores keep the earlier game first.
/// A daily challenge's day keeps only its best game. Adding is a merge with what the file holds, run again under
/// the preferences' lock when they are saved, so two games ending at once both get in.
/// </summary>
public static class BestScores
{
    public const string Key = ScoreKeys.Table;
    public const int Size = 10;

    /// <summary>The table as stored: entries that cannot be read are left out.</summary>
    public static List<ScoreEntry> Read(JsonNode? stored)
    {
        var entries = new List<ScoreEntry>();
        if (stored is JsonArray array)
            foreach (JsonNode? item in array)
                if (ScoreEntry.FromJson(item) is ScoreEntry entry)
                    entries.Add(entry);
        return Tidy(entries);
    }

    public static List<ScoreEntry> Read(IPreferences preferences) => Read(preferences.GetJson(Key));

    /// <summary>Adds the game to the table (kept only if it is among the best), merged with what is stored.</summary>
    public static void Add(IPreferences preferences, ScoreEntry entry) => preferences.Update(Key, stored => With(stored, entry));

    /// <summary>What <see cref="Add"/> stores: the stored table with the entry in.</summary>
    public static JsonArray With(JsonNode? stored, ScoreEntry entry) => ToJson(Including(Read(stored), entry));

    /// <summary>The table with the entry in (kept only if it is among the best).</summary>
    public static List<ScoreEntry> Including(IReadOnlyList<ScoreEntry> table, ScoreEntry entry)
    {
        var entries = new List<ScoreEntry>(table.Count + 1);
        for (int i = 0; i < table.Count; i++)
            entries.Add(table[i]);
        entries.Add(entry);
        return Tidy(entries);
    }

    public static JsonArray ToJson(IReadOnlyList<ScoreEntry> table)
    {
        var array = new JsonArray();
        for (int i = 0; i < table.Count; i++)
            array.Add((JsonNode)table[i].ToJson());
        return array;
    }

    /// <summary>The place (0 is the best) of the entry in the table, or -1 when it is not in it.</summary>
    public static int RankOf(IReadOnlyList<ScoreEntry> table, ScoreEntry entry)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i] == entry)
                return i;
        return -1;
    }

    /// <summary>The place the entry would take in the table, or -1 when it would not make it.</summary>
    public static int PlaceIn(IReadOnlyList<ScoreEntry> table, ScoreEntry entry) => RankOf(Including(table, entry), entry);

    // Read at every game over: the table and one more game, so an insertion sort, each date read once.
    private static List<ScoreEntry> Tidy(List<ScoreEntry> entries)
    {
        var sorted = new List<(ScoreEntry Entry, DateTimeOffset When)>(entries.Count);
        foreach (ScoreEntry e in entries)
        {
            if (Holds(sorted, e))
                continue;
            (ScoreEntry, DateTimeOffset) item = (e, Instant(e.Date));
            int at = sorted.Count;
            // An equal score and time stays behind the one met first.
            while (at > 0 && Before(item, sorted[at - 1]))
                at--;
            sorted.Insert(at, item);
        }
        var kept = new List<ScoreEntry>(Size);
        var days = new HashSet<string>(StringComparer.Ordinal);
        foreach ((ScoreEntry e, _) in sorted)
        {
            if (kept.Count == Size)
                break;
            if (e.Daily is not null && !days.Add(e.Daily))
                continue;
            kept.Add(e);
        }
        return kept;
    }

    private static bool Holds(List<(ScoreEntry Entry, DateTimeOffset When)> sorted, ScoreEntry entry)
    {
        foreach ((ScoreEntry e, _) in sorted)
            if (e == entry)
                return true;
        return false;
    }

    private static bool Before((ScoreEntry Entry, DateTimeOffset When) a, (ScoreEntry Entry, DateTimeOffset When) b) =>
        a.Entry.Score != b.Entry.Score ? a.Entry.Score > b.Entry.Score : a.When < b.When;

    private static DateTimeOffset Instant(string date) => ScoreEntry.TryReadDate(date, out DateTimeOffset d) ? d : DateTimeOffset.MaxValue;
}
