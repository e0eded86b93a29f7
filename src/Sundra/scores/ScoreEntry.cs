using System.Text.Json.Nodes;

namespace Sundra.Scores;

/// <summary>
/// One game in the best-score table: its score, when it ended (ISO 8601, UTC), the seed
/// that replays it, the day of a daily challenge (yyyy-MM-dd; null for other games) and its replay file in the
/// data folder (null when none was kept).
/// </summary>
public sealed record ScoreEntry(int Score, string Date, int Seed, string? Daily = null, string? Replay = null)
{
    public JsonObject ToJson()
    {
        var obj = new JsonObject { ["score"] = Score, ["date"] = Date, ["seed"] = Seed };
        if (Daily is not null)
            obj["daily"] = Daily;
        if (Replay is not null)
            obj["replay"] = Replay;
        return obj;
    }

    /// <summary>An entry as the table stores it, or null when it is not one (another version's or a hand edit's).</summary>
    public static ScoreEntry? FromJson(JsonNode? node)
    {
        if (node is not JsonObject obj)
            return null;
        if (!TryInt(obj["score"], out int score) || score < 0 || !TryInt(obj["seed"], out int seed))
            return null;
        if (!TryString(obj["date"], out string? date) || !DateTimeOffset.TryParse(date, System.Globalization.CultureInfo.InvariantCulture, out _))
            return null;
        TryString(obj["daily"], out string? daily);
        TryString(obj["replay"], out string? replay);
        return new ScoreEntry(score, date!, seed, daily, replay);
    }

    private static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.TryGetValue(out value);
    }

    private static bool TryString(JsonNode? node, out string? value)
    {
        value = null;
        return node is JsonValue v && v.TryGetValue(out value) && !string.IsNullOrEmpty(value);
    }
}
