/*
 * Stops real game processes and checks the files they leave behind. A signal lets the game close
 * its outputs, so the trace, statistics, recording and preferences must be whole and agree with
 * each other. A kill gives it no such chance, so only what was already flushed can be there, in
 * whole lines and without an end. Both tests wait for the recording to grow before they stop the
 * game.
 */
using System.Text.Json;

namespace Sundra.Tests;

public sealed class StopSignalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-signal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// The codes are 128 plus the signal's number: 15 for TERM gives 143, 2 for INT gives 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_ends_the_run_with_every_output_whole(string signal, int exitCode)
    {
        // The frame count is far more than the test has time for, so only the signal can end the
        // run.
        using var game = GameProcess.Start(
        [
            "--headless", "--autoplay", "--seed", "5", "--frames", "100000000",
            "--trace", PathOf("trace.jsonl"), "--stats", PathOf("stats.json"), "--record", PathOf("run.replay"),
            "--log", PathOf("game.log"), "--prefs", PathOf("prefs.json"),
        ], defaultInterrupt: true);
        // Some games in, with the trace's first block still in memory.
        WaitUntil(() => File.Exists(PathOf("run.replay")) && new FileInfo(PathOf("run.replay")).Length > 2000, game);

        game.Signal(signal);

        Assert.Equal(exitCode, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal("", game.Stderr);
        ReplayFile replay = ReplayFile.Load(PathOf("run.replay"));
        // The end frame is present only in a recording that was closed, so the signal led to an
        // orderly end.
        Assert.NotNull(replay.EndFrame);
        string[] trace = File.ReadAllLines(PathOf("trace.jsonl"));
        Assert.NotEmpty(trace);
        List<TraceLine> lines = [.. TraceReader.Read(trace)];
        Assert.All(lines, l => Assert.True(l.IsObject, $"line {l.Number} is not a whole JSON object"));
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(PathOf("stats.json")));
        // Two files written separately must agree on the number of frames, which shows that both
        // were finished at the same point.
        Assert.Equal(replay.EndFrame, stats.RootElement.GetProperty("frames").GetInt64());
        Assert.True(File.Exists(PathOf("game.log")));
        // The best score, saved off the game thread, is in the file before the process ends.
        int best = (int)lines.Events("score").Select(e => e.TryLong("score", out long s) ? s : 0).DefaultIfEmpty(0).Max();
        // A missing preferences file counts as 0, matching the 0 that the trace gives when it
        // holds no score event.
        int saved = File.Exists(PathOf("prefs.json")) ? new FilePreferences(PathOf("prefs.json")).GetInt(ScoreKeys.Best, 0) : 0;
        Assert.Equal(best, saved);
    }

    [DisplayFact]
    public void A_recording_killed_outright_keeps_all_but_its_last_second_in_whole_lines()
    {
        string record = PathOf("run.replay");
        string trace = PathOf("trace.jsonl");
        // Declared without using, because disposing is what kills the game and the files are read
        // after that.
        var game = GameProcess.Start(["--autoplay", "--seed", "5", "--record", record, "--trace", trace, "--prefs", PathOf("prefs.json")]);
        try
        {
            // At the window's pace a recording takes minutes to fill a block; the second's flush comes first.
            WaitUntil(() => LinesIn(record) >= 2 && LinesIn(trace) >= 1, game);
        }
        finally
        {
            // kill -9: nothing of the game's own runs.
            game.Dispose();
        }

        string[] lines = File.ReadAllLines(record);
        // The first line is not an event, so at least two are needed for the recording to hold
        // one.
        Assert.True(lines.Length >= 2, "the recording holds no event");
        // Ending in a newline means that the kill did not leave a torn last line.
        Assert.EndsWith("\n", File.ReadAllText(record), StringComparison.Ordinal);
        foreach (string line in lines.Concat(File.ReadAllLines(trace)))
            JsonDocument.Parse(line).Dispose();
        ReplayFile replay = ReplayFile.Load(record);
        // No end frame was written, yet the file still loads with its events.
        Assert.Null(replay.EndFrame);
        Assert.NotEmpty(replay.Events);
    }

    private static int LinesIn(string path)
    {
        if (!File.Exists(path))
            return 0;
        // The game still has the file open for writing, so the sharing flags must allow that.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Counting newlines and not lines leaves out a last line that is only partly written.
        return reader.ReadToEnd().Count(c => c == '\n');
    }

    private static void WaitUntil(Func<bool> condition, GameProcess game)
    {
        DateTime giveUp = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > giveUp)
                Assert.Fail("the game never got going; stderr: " + game.Stderr);
            Thread.Sleep(20);
        }
    }
}
