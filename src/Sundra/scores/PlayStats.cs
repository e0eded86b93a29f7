using System.Globalization;
using System.Text.Json.Nodes;

namespace Sundra.Scores;

/// <summary>
/// What the player has done over all games, under "STATS" in the preferences. Each finished game adds to it by a
/// merge with what the file holds, so two games at once both count.
/// </summary>
public readonly record struct PlayStats(long GamesPlayed, long CutsMade, long LevelsCleared, double SecondsPlayed, double LongestGameSeconds)
{
    public const string Key = ScoreKeys.Stats;

    public static PlayStats Read(JsonNode? stored)
    {
        if (stored is not JsonObject obj)
            return default;
        return new PlayStats(
            Count(obj["gamesPlayed"]), Count(obj["cutsMade"]), Count(obj["levelsCleared"]),
            Seconds(obj["secondsPlayed"]), Seconds(obj["longestGameSeconds"]));
    }

    public static PlayStats Read(IPreferences preferences) => Read(preferences.GetJson(Key));

    /// <summary>Counts one finished game into the stored statistics.</summary>
    public static void AddGame(IPreferences preferences, int cuts, int levels, double seconds) =>
        preferences.Update(Key, stored => Read(stored).WithGame(cuts, levels, seconds).ToJson(stored as JsonObject));

    public PlayStats WithGame(int cuts, int levels, double seconds) => new(
        GamesPlayed + 1, CutsMade + cuts, LevelsCleared + levels, SecondsPlayed + seconds, Math.Max(LongestGameSeconds, seconds));

    /// <summary>The statistics as stored, over <paramref name="before"/>'s other values (a later version's).</summary>
    public JsonObject ToJson(JsonObject? before = null)
    {
        var obj = before?.DeepClone() as JsonObject ?? new JsonObject();
        obj["gamesPlayed"] = GamesPlayed;
        obj["cutsMade"] = CutsMade;
        obj["levelsCleared"] = LevelsCleared;
        obj["secondsPlayed"] = Math.Round(SecondsPlayed, 3);
        obj["longestGameSeconds"] = Math.Round(LongestGameSeconds, 3);
        return obj;
    }

    /// <summary>A time as the screen shows it: "42 s", "3 min 05 s", "2 h 07 min".</summary>
    public static string FormatTime(double seconds)
    {
        long s = (long)Math.Max(0, Math.Floor(seconds));
        if (s < 60)
            return string.Create(CultureInfo.InvariantCulture, $"{s} s");
        if (s < 3600)
            return string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s");
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s / 60 % 60:00} min");
    }

    private static long Count(JsonNode? node)
    {
        if (node is not JsonValue v)
            return 0;
        if (v.TryGetValue(out long n))
            return Math.Max(0, n);
        // 12.0 from a hand edit or another writer still counts as 12.
        if (v.TryGetValue(out double d) && d >= 0 && d < long.MaxValue && d == Math.Floor(d))
            return (long)d;
        return 0;
    }

    private static double Seconds(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d >= 0 ? d : 0;
}
