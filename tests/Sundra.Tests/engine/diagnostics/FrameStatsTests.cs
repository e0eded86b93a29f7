/*
 * Runs an engine with FrameStats attached and checks the JSON it writes, from frame counts and
 * durations to memory figures. The main test mixes busy, quiet and drawn frames in known numbers
 * so that the counts can be worked out beforehand. Figures that depend on the machine are only
 * checked for range or kind. DurationHistogram, which gives mean, maximum and percentiles, is
 * tested on its own with plain numbers.
 */
using System.Text.Json;

namespace Sundra.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_stats_file_holds_every_figure_and_counts_the_frames_run()
    {
        var engine = new GameEngine();
        FrameStats stats = FrameStats.Attach(engine);
        var busy = new BusyEveryFifthFrame(engine, stats);
        engine.AddFrameCallback(busy.OnFrame);
        for (int i = 0; i < 120; i++)
        {
            engine.RunFrame();
            // Drawing after every second frame gives 60 draw samples against 120 updates, so the
            // two counts cannot be mixed up unnoticed.
            if (i % 2 == 0)
            {
                stats.BeginDraw();
                stats.EndDraw();
            }
        }
        stats.CountGame();
        stats.CountCut();
        stats.CountCut();
        stats.CountRescale();
        // The random name keeps test runs that share the temporary folder apart.
        string path = Path.Combine(Path.GetTempPath(), $"sundra-stats-{Guid.NewGuid():N}.json");
        try
        {
            stats.Write(path);
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement root = doc.RootElement;

            Assert.Equal(120, root.GetProperty("frames").GetInt64());
            // 120 frames of a sixtieth of a second each, whatever time really passed.
            Assert.Equal(2.0, root.GetProperty("gameSeconds").GetDouble(), 4);
            Assert.True(root.GetProperty("wallSeconds").GetDouble() >= 0);
            Assert.True(root.GetProperty("framesPerSecond").GetDouble() >= 0);
            Assert.Equal(1, root.GetProperty("games").GetInt32());
            Assert.Equal(2, root.GetProperty("cuts").GetInt32());
            Assert.Equal(1, root.GetProperty("rescales").GetInt32());
            AssertDurations(root.GetProperty("updateMs"), 120);
            AssertDurations(root.GetProperty("drawMs"), 60);

            JsonElement alloc = root.GetProperty("allocatedBytesPerFrame");
            // A busy frame and the one after it are not quiet.
            Assert.Equal(120 - 2 * 24, alloc.GetProperty("quietFrames").GetInt64());
            // An empty frame allocates nothing: anything counted here would be the measurement itself.
            Assert.Equal(0.0, alloc.GetProperty("quietMean").GetDouble());
            // 24 arrays of 10,000 bytes spread over 120 frames make at least 2,000 bytes a frame;
            // array headers and other allocations only add to that.
            Assert.True(alloc.GetProperty("allMean").GetDouble() >= 24 * BusyEveryFifthFrame.Bytes / 120.0);

            JsonElement gc = root.GetProperty("gcCollections");
            foreach (string gen in new[] { "gen0", "gen1", "gen2" })
                Assert.True(gc.GetProperty(gen).GetInt32() >= 0);
            Assert.True(root.GetProperty("peakWorkingSetMB").GetDouble() > 0);
            Assert.Equal(JsonValueKind.Number, root.GetProperty("startupMs").ValueKind);
            // Linux hands out the process start in clock ticks (100 a second on the usual kernel).
            if (OperatingSystem.IsLinux())
                Assert.InRange(root.GetProperty("startupResolutionMs").GetDouble(), 0.1, 100.0);
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Without_drawing_the_draw_figures_are_null_and_the_input_stage_still_runs()
    {
        var engine = new GameEngine();
        // Taken before Attach, which puts the stats in the pointer's place as the engine's input
        // stage; Detach must put this same object back.
        PointerInput input = engine.Pointer;
        FrameStats stats = FrameStats.Attach(engine);
        Assert.Same(stats, FrameStats.Of(engine));
        engine.RunFrame();
        var stream = new MemoryStream();

        stats.WriteTo(stream);

        using JsonDocument doc = JsonDocument.Parse(stream.ToArray());
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("drawMs").ValueKind);
        Assert.Same(stats, engine.InputStage);
        stats.Detach();
        Assert.Same(input, engine.InputStage);
    }

    [Fact]
    public void Percentiles_come_within_one_percent_in_fixed_memory()
    {
        var h = new DurationHistogram();
        for (int i = 1; i <= 1000; i++)
            h.Add(i);

        Assert.Equal(1000, h.Count);
        // The mean of 1 to 1000 is 1001 / 2 = 500.5. Nine decimals leave no room for the one
        // percent allowed to percentiles.
        Assert.Equal(500.5, h.Mean, 9);
        Assert.Equal(1000, h.Max);
        // The estimate may lie above the exact value by up to one percent but not below it: 990 to
        // 999.9 here, and 500 to 505 for the median.
        Assert.InRange(h.Percentile(0.99), 990, 990 * 1.01);
        Assert.InRange(h.Percentile(0.5), 500, 500 * 1.01);
        Assert.Equal(1000, h.Percentile(1.0));
        // With no samples a percentile is 0, not an error.
        Assert.InRange(new DurationHistogram().Percentile(0.99), 0, 0);
    }

    private static void AssertDurations(JsonElement d, long samples)
    {
        Assert.Equal(samples, d.GetProperty("samples").GetInt64());
        double mean = d.GetProperty("mean").GetDouble();
        double p99 = d.GetProperty("p99").GetDouble();
        double max = d.GetProperty("max").GetDouble();
        Assert.True(mean >= 0 && p99 >= 0 && max >= 0);
        // Mean and p99 are not compared with each other, because a single very long frame can lift
        // the mean above p99.
        Assert.True(p99 <= max && mean <= max);
    }

    private sealed class BusyEveryFifthFrame(GameEngine engine, FrameStats stats)
    {
        public const int Bytes = 10_000;
        public byte[]? Last;

        public void OnFrame()
        {
            if (engine.FrameCount % 5 != 0)
                return;
            // Marks the frame before allocating, so that the array counts towards the mean of all
            // frames but not the quiet one.
            stats.MarkBusy();
            // Kept in a field, so the array outlives the method and is a real heap allocation.
            Last = new byte[Bytes];
        }
    }
}
