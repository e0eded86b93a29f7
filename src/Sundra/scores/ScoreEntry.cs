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
        if (!TryString(obj["date"], out string? date) || !TryReadDate(date!, out _))
            return null;
        TryString(obj["daily"], out string? daily);
        TryString(obj["replay"], out string? replay);
        return new ScoreEntry(score, date!, seed, daily, replay);
    }

    /// <summary>
    /// A table date as an instant: the form the game writes ("2027-01-02T14:05:00Z") read directly, anything
    /// else (a hand edit, another version's) as the invariant culture's parser reads it.
    /// </summary>
    public static bool TryReadDate(string date, out DateTimeOffset when)
    {
        if (date.Length == 20 && date[4] == '-' && date[7] == '-' && date[10] == 'T' && date[13] == ':' && date[16] == ':' && date[19] == 'Z'
            && Digits(date, 0, 4, out int year) && Digits(date, 5, 2, out int month) && Digits(date, 8, 2, out int day)
            && Digits(date, 11, 2, out int hour) && Digits(date, 14, 2, out int minute) && Digits(date, 17, 2, out int second)
            && year >= 1 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
            && hour <= 23 && minute <= 59 && second <= 59)
        {
            when = new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.Zero);
            return true;
        }
        return DateTimeOffset.TryParse(date, System.Globalization.CultureInfo.InvariantCulture, out when);
    }

    private static bool Digits(string text, int start, int count, out int value)
    {
        value = 0;
        for (int i = start; i < start + count; i++)
        {
            if (!char.IsAsciiDigit(text[i]))
                return false;
            value = value * 10 + (text[i] - '0');
        }
        return true;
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
