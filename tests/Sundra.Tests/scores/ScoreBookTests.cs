/*
 * Checks that a ScoreBook enters finished games in the stored table and that its own view keeps up
 * with that table. Attach sets up the engine's ScoreService and a book with a fixed clock;
 * PlayAGame then drives both through game events, as the book is never told of a score directly.
 * The stored table is also changed behind the book's back, in memory and through a second store on
 * the same file.
 */
namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class ScoreBookTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-book-").FullName;

    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    private readonly GameEngine _engine = new();

    /// <summary>
    /// The clock stands still, so all games of one book carry the same time and only their scores
    /// order them here.
    /// </summary>
    private ScoreBook Attach(IPreferences preferences, int minute = 0)
    {
        var score = new ScoreService(preferences, ScoreKeys.Best);
        score.Reset();
        _engine.Services.Set(score);
        return ScoreBook.Attach(_engine, preferences, () => new DateTimeOffset(2027, 1, 2, 10, minute, 0, TimeSpan.Zero));
    }

    /// <summary>
    /// RaiseStateChanged takes the new state first and the old one second. The score is reset and
    /// added between the two events because the change to GameOver is what makes the book record
    /// it.
    /// </summary>
    private void PlayAGame(int score)
    {
        GameEvents.RaiseStateChanged(GameState.Playing, GameState.Prepare);
        ScoreService.Of(_engine).Reset();
        ScoreService.Of(_engine).AddScore(score);
        GameEvents.RaiseStateChanged(GameState.GameOver, GameState.Playing);
    }

    [Fact]
    public void The_table_follows_every_change_of_the_stored_one_its_own_games_and_others()
    {
        var preferences = new MemoryPreferences();
        ScoreBook book = Attach(preferences);
        PlayAGame(5);
        Assert.Equal([5], book.Table().Select(e => e.Score));
        Assert.Equal(0, book.LastRank);

        // Written past the book (a test, a tool): seen at the next look.
        BestScores.Add(preferences, new ScoreEntry(9, "2027-01-02T09:00:00Z", 3));
        Assert.Equal([9, 5], book.Table().Select(e => e.Score));
        PlayAGame(7);
        Assert.Equal([9, 7, 5], book.Table().Select(e => e.Score));
        // Ranks count from 0: the 7 came in behind the 9.
        Assert.Equal(1, book.LastRank);

        preferences.Update(ScoreKeys.Table, _ => null);
        Assert.Empty(book.Table());
        Assert.Equal(BestScores.Read(preferences.GetJson(ScoreKeys.Table)), book.Table());
    }

    [Fact]
    public void A_game_another_copy_saved_to_the_same_file_is_in_the_table_once_this_copy_has_saved()
    {
        using var mine = new FilePreferences(PrefsPath);
        ScoreBook book = Attach(mine, minute: 1);
        PlayAGame(5);
        // The flush puts the 5 in the file before the other store opens it; a timeout would return
        // false and fail here.
        Assert.True(mine.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal([5], book.Table().Select(e => e.Score));

        using (var other = new FilePreferences(PrefsPath))
        {
            BestScores.Add(other, new ScoreEntry(8, "2027-01-02T09:00:00Z", 2));
            Assert.True(other.Flush(TimeSpan.FromSeconds(10)));
        }
        // Saving the 6 is what brings in the 8 that the other store wrote, so the book is looked
        // at only after this flush.
        PlayAGame(6);
        Assert.True(mine.Flush(TimeSpan.FromSeconds(10)));

        Assert.Equal([8, 6, 5], book.Table().Select(e => e.Score));
        Assert.Equal(BestScores.Read(mine.GetJson(ScoreKeys.Table)), book.Table());
        using var after = new FilePreferences(PrefsPath);
        Assert.Equal([8, 6, 5], BestScores.Read(after).Select(e => e.Score));
    }
}
