/*
 * Checks the best-score table and the play statistics, both kept as JSON in the preferences.
 * BestScores.With and Read are tested on bare JSON nodes for order, size, daily games and
 * unreadable entries, while BestScores.Add and PlayStats.AddGame are tested through preference
 * stores, including several stores open on one file. Score dates are held against the invariant
 * .NET parser, and the table's order against OrderedAsMeant, a plain second statement of the same
 * rules.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Sundra.Tests;

public sealed class BestScoresTests
{
    /// <summary>
    /// Keep minute between 0 and 59: it goes into the date as written, and an entry whose date
    /// cannot be read is left out of the table. A later minute means a later game, which decides
    /// between equal scores.
    /// </summary>
    private static ScoreEntry Game(int score, int minute, int seed = 1, string? daily = null) =>
        new(score, $"2027-01-02T10:{minute:00}:00Z", seed, daily);

    private static int[] Scores(JsonNode? table) => BestScores.Read(table).Select(e => e.Score).ToArray();

    [Fact]
    public void The_table_keeps_the_ten_best_best_first_and_an_equal_score_behind_the_earlier_game()
    {
        JsonNode? table = null;
        // Thirteen games for ten places, so 2, 1 and 0 drop out. Each seed is the game's index,
        // which tells the two nines apart: seed 1 was played before seed 3 and must stay ahead of
        // it.
        int[] scores = [3, 9, 1, 9, 12, 4, 7, 7, 2, 5, 8, 6, 0];
        for (int i = 0; i < scores.Length; i++)
            table = BestScores.With(table, Game(scores[i], minute: i, seed: i));

        Assert.Equal([12, 9, 9, 8, 7, 7, 6, 5, 4, 3], Scores(table));
        List<ScoreEntry> read = BestScores.Read(table);
        Assert.Equal([1, 3], read.Where(e => e.Score == 9).Select(e => e.Seed));
        // Places count from 0, and -1 means no place. A new 3 ties with the last entry but is
        // later, so it would come eleventh; a 10 goes right behind the 12, at place 1.
        Assert.Equal(-1, BestScores.PlaceIn(read, Game(3, minute: 59)));
        Assert.Equal(1, BestScores.PlaceIn(read, Game(10, minute: 59)));
    }

    [Fact]
    public void A_daily_challenge_keeps_only_its_best_game_of_each_day()
    {
        JsonNode? table = null;
        table = BestScores.With(table, Game(4, 0, daily: "2027-01-02"));
        table = BestScores.With(table, Game(6, 1, daily: "2027-01-02"));
        // The 5 is lower than the 6 already kept for that day, so it leaves no trace. The last
        // game below has no day and is not subject to the one-per-day rule.
        table = BestScores.With(table, Game(5, 2, daily: "2027-01-02"));
        table = BestScores.With(table, Game(3, 3, daily: "2027-01-01"));
        table = BestScores.With(table, Game(2, 4));

        List<ScoreEntry> read = BestScores.Read(table);
        Assert.Equal([(6, "2027-01-02"), (3, "2027-01-01"), (2, null)], read.Select(e => (e.Score, e.Daily)));
    }

    [Fact]
    public void Entries_that_cannot_be_read_are_left_out_and_the_rest_kept()
    {
        // In turn: a good entry, a score that is text, a date that is no date, a negative score,
        // an element that is not an object, and an entry without a date. One bad entry must not
        // cost the player the others.
        JsonNode stored = JsonNode.Parse("""
            [
              {"score": 5, "date": "2027-01-02T10:00:00Z", "seed": 7, "replay": "replays/a.jsonl"},
              {"score": "many", "date": "2027-01-02T10:00:00Z", "seed": 7},
              {"score": 4, "date": "yesterday", "seed": 7},
              {"score": -1, "date": "2027-01-02T10:00:00Z", "seed": 7},
              12,
              {"score": 3, "seed": 7}
            ]
            """)!;

        ScoreEntry only = Assert.Single(BestScores.Read(stored));
        Assert.Equal(new ScoreEntry(5, "2027-01-02T10:00:00Z", 7, null, "replays/a.jsonl"), only);
        // A stored value that is not an array reads as an empty table and does not throw.
        Assert.Empty(BestScores.Read(JsonNode.Parse("""{"score": 5}""")));
    }

    [Fact]
    public void Two_games_ending_at_once_on_one_file_are_both_in_the_table_and_the_statistics()
    {
        string folder = Directory.CreateTempSubdirectory("sundra-scores-").FullName;
        try
        {
            string path = Path.Combine(folder, "prefs.json");
            var first = new FilePreferences(path);
            var second = new FilePreferences(path);
            BestScores.Add(first, Game(5, 0, seed: 1));
            PlayStats.AddGame(first, cuts: 10, levels: 5, seconds: 60);
            // The second read the file before the first saved.
            BestScores.Add(second, Game(8, 1, seed: 2));
            PlayStats.AddGame(second, cuts: 4, levels: 2, seconds: 90.5);
            // Both stores are disposed before the file is opened again, so the check below sees
            // what was saved and not what one store holds in memory.
            first.Dispose();
            second.Dispose();

            using var after = new FilePreferences(path);
            Assert.Equal([8, 5], BestScores.Read(after).Select(e => e.Score));
            // Games 2, cuts 10 + 4, levels 5 + 2 and seconds 60 + 90.5 are sums over both stores;
            // the last number is the longest single game, 90.5.
            Assert.Equal(new PlayStats(2, 14, 7, 150.5, 90.5), PlayStats.Read(after));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Many_games_saving_at_once_lose_no_game()
    {
        string folder = Directory.CreateTempSubdirectory("sundra-scores-").FullName;
        try
        {
            string path = Path.Combine(folder, "prefs.json");
            FilePreferences[] stores = [new(path), new(path), new(path)];
            const int Games = 40;
            // Each store plays on its own loop index. The scores i * 3 + s cover 0 to 119 once
            // each, so the best ones are known in advance: 119, 118 and so on down. The 3 here and
            // in the check below must equal the number of stores.
            Parallel.For(0, stores.Length, s =>
            {
                for (int i = 0; i < Games; i++)
                {
                    BestScores.Add(stores[s], Game(i * 3 + s, minute: i % 60, seed: s));
                    PlayStats.AddGame(stores[s], cuts: 1, levels: 0, seconds: 1);
                }
            });
            foreach (FilePreferences store in stores)
                store.Dispose();

            using var after = new FilePreferences(path);
            Assert.Equal(Enumerable.Range(0, BestScores.Size).Select(i => Games * 3 - 1 - i), BestScores.Read(after).Select(e => e.Score));
            Assert.Equal(stores.Length * Games, PlayStats.Read(after).GamesPlayed);
            // Each game adds one cut, so the cuts must also come to 3 * 40 = 120; a lost update
            // would lower one of the two totals.
            Assert.Equal(stores.Length * Games, PlayStats.Read(after).CutsMade);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Statistics_over_a_hand_edited_or_later_version_value_keep_what_they_do_not_know()
    {
        var prefs = new MemoryPreferences();
        // The number 2.0 counts as 2 games, so one more makes 3. The text under cutsMade counts as
        // 0, so the new cuts make 3. The unknown property must still be there after the update.
        prefs.Update(PlayStats.Key, _ => JsonNode.Parse("""{"gamesPlayed": 2.0, "cutsMade": "x", "future": true}"""));

        PlayStats.AddGame(prefs, cuts: 3, levels: 1, seconds: 12.5);

        JsonNode stored = prefs.GetJson(PlayStats.Key)!;
        Assert.Equal(new PlayStats(3, 3, 1, 12.5, 12.5), PlayStats.Read(stored));
        Assert.True(stored["future"]!.GetValue<bool>());
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 59.9 shows 59. From a minute on the smaller
    /// unit has two digits, and from an hour on the seconds are dropped, so 7650 seconds show as 2
    /// h 07 min.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(59.9, "59 s")]
    [InlineData(65, "1 min 05 s")]
    [InlineData(3600 * 2 + 7 * 60 + 30, "2 h 07 min")]
    public void Times_read_as_a_person_says_them(double seconds, string shown) => Assert.Equal(shown, PlayStats.FormatTime(seconds));

    /// <summary>
    /// No expected result stands beside the dates, because the .NET parser supplies it. They cover
    /// impossible days, months and times, other separators, offsets and fractions, a missing digit,
    /// full-width digits and empty text.
    /// </summary>
    [Theory]
    [InlineData("2027-01-02T14:05:09Z")]
    [InlineData("2024-02-29T23:59:59Z")]
    [InlineData("2027-02-29T10:00:00Z")]
    [InlineData("2027-13-01T10:00:00Z")]
    [InlineData("2027-01-02T24:00:00Z")]
    [InlineData("2027-01-02T10:60:00Z")]
    [InlineData("0000-01-02T10:00:00Z")]
    [InlineData("2027-01-02 14:05:09Z")]
    [InlineData("2027-01-02T14:05:09+02:00")]
    [InlineData("2027-01-02T14:05:09.5Z")]
    [InlineData("2027-1-02T14:05:09Z")]
    [InlineData("２０２７-01-02T14:05:09Z")]
    [InlineData("yesterday")]
    [InlineData("")]
    public void A_table_date_reads_as_the_invariant_parser_reads_it(string date) => AssertReadsAsTheParser(date);

    [Property(MaxTest = 300)]
    public Property Dates_in_the_written_form_read_as_the_invariant_parser_reads_them()
    {
        // Each range runs past its valid values, such as month 0 and 13 or hour 24 and 25, so
        // refusals are compared as well as readings. Days up to 31 also fall in months that are
        // too short for them.
        Gen<string> dates =
            from year in Gen.Choose(0, 10000)
            from month in Gen.Choose(0, 13)
            from day in Gen.Choose(0, 32)
            from hour in Gen.Choose(0, 25)
            from minute in Gen.Choose(0, 61)
            from second in Gen.Choose(0, 61)
            select string.Create(CultureInfo.InvariantCulture, $"{year:0000}-{month:00}-{day:00}T{hour:00}:{minute:00}:{second:00}Z");
        return Prop.ForAll(dates.ToArbitrary(), date =>
        {
            // A mismatch throws from the assertion, which fails the property; reaching the return
            // means the date passed.
            AssertReadsAsTheParser(date);
            return true;
        });
    }

    /// <summary>
    /// The verdicts must agree first. The values are compared only when the parser accepts the
    /// date, and as UTC times, so a different offset for the same instant is no mismatch.
    /// </summary>
    private static void AssertReadsAsTheParser(string date)
    {
        bool parsed = DateTimeOffset.TryParse(date, CultureInfo.InvariantCulture, out DateTimeOffset expected);
        Assert.Equal(parsed, ScoreEntry.TryReadDate(date, out DateTimeOffset read));
        if (parsed)
            Assert.Equal((expected.UtcDateTime, expected.UtcDateTime.Kind), (read.UtcDateTime, read.UtcDateTime.Kind));
    }

    [Property(MaxTest = 300)]
    public Property The_table_orders_by_score_then_time_then_first_met_and_keeps_each_day_once()
    {
        // Few scores, minutes and days, so ties and repeats are common; some dates in other forms.
        string[] forms = ["2027-01-02T10:{0:00}:00Z", "2027-01-02T12:{0:00}:00+02:00", "2027-01-02 10:{0:00}:00Z"];
        // The first two forms name the same instant, since 12:00 at +02:00 is 10:00 UTC. Such
        // entries tie on time yet differ in text, so they are not duplicates and their position
        // decides. Day 0 stands for a game that is no daily challenge.
        Gen<ScoreEntry> entries =
            from score in Gen.Choose(0, 4)
            from minute in Gen.Choose(0, 3)
            from form in Gen.Choose(0, forms.Length - 1)
            from seed in Gen.Choose(0, 2)
            from day in Gen.Choose(0, 3)
            select new ScoreEntry(score, string.Format(CultureInfo.InvariantCulture, forms[form], minute), seed, day == 0 ? null : $"2027-01-0{day}");
        return Prop.ForAll(entries.ListOf().ToArbitrary(), list =>
        {
            var stored = new JsonArray();
            // The entries are stored as generated, without BestScores.With, so Read alone has to
            // sort them, drop repeats and cut the table to size.
            foreach (ScoreEntry e in list)
                stored.Add((JsonNode)e.ToJson());
            Assert.Equal(OrderedAsMeant(list), BestScores.Read(stored));
            return true;
        });
    }

    // The table's order said plainly: the best score first, then the earlier game, then the one met first.
    private static List<ScoreEntry> OrderedAsMeant(IEnumerable<ScoreEntry> entries)
    {
        // The day filter has to run after the sorting, because Add returns true for the first
        // entry of a day and that must be its best. It also has to run before Take, so that a
        // dropped repeat does not use up a place.
        var days = new HashSet<string>();
        return entries.Distinct().Select((e, i) => (e, i))
            .OrderByDescending(x => x.e.Score)
            .ThenBy(x => DateTimeOffset.Parse(x.e.Date, CultureInfo.InvariantCulture))
            .ThenBy(x => x.i)
            .Select(x => x.e)
            .Where(e => e.Daily is null || days.Add(e.Daily))
            .Take(BestScores.Size)
            .ToList();
    }
}
