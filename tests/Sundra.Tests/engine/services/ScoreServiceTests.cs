
/*
 * Checks when the score service reads the best score from a preference store, when it writes it
 * back, and when the new-best flag goes on and off. The tests put a best into the store, let Reset
 * load it, then add points and compare the service with the store. Equalling the best does not
 * count as beating it. One test uses a real file to carry the best from one service to a second.
 */
namespace Sundra.Tests;

public sealed class ScoreServiceTests
{
    private readonly MemoryPreferences _prefs = new();

    /// <summary>
    /// The best goes into the store before Reset, because Reset is the call that loads it into the
    /// service.
    /// </summary>
    private ScoreService Started(int storedBest)
    {
        _prefs.SetInt(ScoreKeys.Best, storedBest);
        var score = new ScoreService(_prefs, ScoreKeys.Best);
        score.Reset();
        return score;
    }

    [Fact]
    public void Reset_starts_from_zero_with_the_stored_best()
    {
        ScoreService score = Started(storedBest: 17);
        score.AddScore(30);

        // The add left 30 as the best, so 50 can only come from Reset reading the store again.
        _prefs.SetInt(ScoreKeys.Best, 50);
        score.Reset();

        Assert.Equal(0, score.CurrentScore);
        Assert.Equal(50, score.BestScore);
        Assert.False(score.IsNewBest);
    }

    [Fact]
    public void Each_add_raises_the_new_score_before_the_best_moves()
    {
        ScoreService score = Started(storedBest: 10);
        var heard = new List<(int Score, int BestThen, int StoredThen)>();
        // The handler reads the best and the store inside the event, so it records the order: the
        // second add announces 12 while both still hold 10.
        score.ScoreChanged += s => heard.Add((s, score.BestScore, _prefs.GetInt(ScoreKeys.Best, -1)));

        score.AddScore(6);
        score.AddScore(6);

        Assert.Equal([(6, 10, 10), (12, 10, 10)], heard);
        Assert.Equal(12, score.BestScore);
    }

    [Fact]
    public void A_new_best_is_stored_the_moment_it_is_beaten()
    {
        ScoreService score = Started(storedBest: 10);

        score.AddScore(10);
        Assert.False(score.IsNewBest);
        Assert.Equal(10, _prefs.GetInt(ScoreKeys.Best, -1));

        score.AddScore(1);
        Assert.True(score.IsNewBest);
        Assert.Equal(11, score.BestScore);
        Assert.Equal(11, _prefs.GetInt(ScoreKeys.Best, -1));

        score.AddScore(4);
        Assert.True(score.IsNewBest);
        Assert.Equal(15, _prefs.GetInt(ScoreKeys.Best, -1));
    }

    [Fact]
    public void The_new_best_flag_clears_on_reset_and_on_an_add_that_beats_nothing()
    {
        ScoreService score = Started(storedBest: 0);
        score.AddScore(5);
        Assert.True(score.IsNewBest);

        // 5 + 0 only equals the best just set, so the flag drops.
        score.AddScore(0);
        Assert.False(score.IsNewBest);

        score.AddScore(1);
        score.Reset();
        Assert.False(score.IsNewBest);
        Assert.Equal(6, score.BestScore);
        score.AddScore(3);
        Assert.False(score.IsNewBest);
    }

    [Fact]
    public void The_best_survives_a_restart_through_the_preferences_file()
    {
        string folder = Directory.CreateTempSubdirectory("sundra-score-").FullName;
        try
        {
            string path = Path.Combine(folder, "prefs.json");
            using var file = new FilePreferences(path);
            var first = new ScoreService(file, ScoreKeys.Best);
            first.Reset();
            first.AddScore(23);
            // The flush has to finish before the second store opens the same path, or that store
            // could read a file without the 23.
            Assert.True(file.Flush(TimeSpan.FromSeconds(10)));

            var second = new ScoreService(new FilePreferences(path), ScoreKeys.Best);
            second.Reset();

            Assert.Equal(23, second.BestScore);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
