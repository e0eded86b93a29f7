/*
 * Damages scene and replay files with InputFuzz.Mutate and checks that they are turned away in an
 * orderly manner. One test feeds them straight to the loaders in this process. The other, which
 * needs an environment variable naming the built game, starts the game on each input through
 * RunGame and lets Problem judge the outcome. Both draw their damage from a seeded generator and
 * gather failures, so one run reports several of them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Sundra.Tests;

/// <summary>
/// Damaged scene and replay files: the loaders refuse them with their own message, and the game, run on them,
/// exits 0 or 2 with a message, never with a stack trace, never hanging.
/// </summary>
public sealed class InputFuzzTests
{
    /// <summary>
    /// A small well-formed replay to damage, one JSON record per line. The blank line before the
    /// closing quotes makes the text end with a line break.
    /// </summary>
    private const string Replay = """
        {"format":"sundra-replay","version":1,"scene":"boot","seed":5,"highScore":3}
        {"frame":32,"kind":"press","x":270,"y":392}
        {"frame":33,"kind":"release","x":270,"y":392}
        {"frame":90,"kind":"key","key":"Space"}
        {"frame":120,"kind":"move","x":389.5,"y":412.25}
        {"frame":426,"kind":"end"}

        """;

    /// <summary>
    /// Sorted by ordinal name because a directory listing has no guaranteed order, and both the
    /// fixed seed and the scene index in a failure text depend on it.
    /// </summary>
    private static byte[][] ShippedScenes() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, SceneFile.Folder), "*.json").Order(StringComparer.Ordinal)
            .Select(File.ReadAllBytes).ToArray();

    [Fact]
    public void Damaged_scene_and_replay_files_are_refused_only_with_their_loaders_own_errors()
    {
        // Both loops share this generator, so changing the number of scene rounds also changes the
        // damage done to the replays.
        var random = new Random(12);
        byte[][] scenes = ShippedScenes();
        byte[][] replays = [Encoding.UTF8.GetBytes(Replay)];
        var failures = new List<string>();

        for (int i = 0; i < 300; i++)
        {
            byte[] input = InputFuzz.Mutate(scenes[i % scenes.Length], scenes, random, out string how);
            try
            {
                // The result is ignored: damage may leave a file that still loads, and that is as
                // acceptable as the loader's own exception. Any other exception type counts as a
                // failure.
                SceneFile.FromBytes(input, "fuzzed.json");
            }
            catch (SceneFileException)
            {
            }
            catch (Exception e)
            {
                failures.Add($"scene {i % scenes.Length} ({how}): {e.GetType().Name}: {e.Message}");
            }
        }
        for (int i = 0; i < 300; i++)
        {
            byte[] input = InputFuzz.Mutate(replays[0], replays, random, out string how);
            try
            {
                ReplayFile.Parse("fuzzed.replay", input);
            }
            catch (ReplayFileException)
            {
            }
            catch (Exception e)
            {
                failures.Add($"replay ({how}): {e}");
            }
        }

        Assert.True(failures.Count == 0, string.Join('\n', failures.Take(10)));
    }

    /// <summary>The soak's run: every input through the built game, each in its own process.</summary>
    [FuzzFact]
    public async Task The_game_run_on_damaged_files_exits_0_or_2_with_a_message_and_never_hangs()
    {
        string game = Environment.GetEnvironmentVariable(FuzzFactAttribute.Variable)!;
        // A missing or unreadable number falls back to the default, 600 inputs here and seed 1
        // below.
        int inputs = int.TryParse(Environment.GetEnvironmentVariable("SUNDRA_FUZZ_INPUTS"), out int n) ? n : 600;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SUNDRA_FUZZ_SEED"), out int s) ? s : 1;
        string folder = Directory.CreateTempSubdirectory("sundra-fuzz-").FullName;
        byte[][] scenes = Directory.GetFiles(Path.Combine(Path.GetDirectoryName(game)!, SceneFile.Folder), "*.json")
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();

        string recorded = Path.Combine(folder, "recorded.replay");
        // An undamaged game has to succeed first. It supplies a real recording to damage and shows
        // that the game runs at all before failures are blamed on the inputs.
        Run run = await RunGame(game, ["--headless", "--autoplay", "--games", "1", "--seed", "5", "--record", recorded, "--prefs", Path.Combine(folder, "base-prefs.json")]);
        Assert.True(run.ExitCode == 0, run.Describe());
        byte[][] replays = [File.ReadAllBytes(recorded), Encoding.UTF8.GetBytes(Replay)];

        // Three in four inputs are scenes (run, or tidied in place), the rest replays.
        var random = new Random(seed);
        var cases = new List<(int Index, string Kind, string How, byte[] Bytes)>();
        // All inputs are made here in sequence, before the parallel part, because Random is not
        // thread-safe and the seed repeats a run only if the draws keep their order. The default
        // 600 inputs give 150 replays, 150 tidy runs and 300 scene runs.
        for (int i = 0; i < inputs; i++)
        {
            string kind = (i % 4) switch { 0 => "replay", 1 => "tidy", _ => "scene" };
            byte[][] pool = kind == "replay" ? replays : scenes;
            byte[] input = InputFuzz.Mutate(pool[random.Next(pool.Length)], pool, random, out string how);
            cases.Add((i, kind, how, input));
        }

        var failures = new ConcurrentBag<(int Index, string Text)>();
        await Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, async (c, cancel) =>
        {
            // The index in the file names keeps runs that happen at the same time from sharing an
            // input or preferences file.
            string file = Path.Combine(folder, $"input-{c.Index}{(c.Kind == "replay" ? ".replay" : ".json")}");
            await File.WriteAllBytesAsync(file, c.Bytes, cancel);
            string[] args = c.Kind switch
            {
                "replay" => ["--headless", "--replay", file, "--frames", "20000"],
                "tidy" => ["--tidy-scene", file],
                _ => ["--headless", "--frames", "120", "--scene", file, "--prefs", Path.Combine(folder, $"prefs-{c.Index}.json")],
            };
            Run result = await RunGame(game, args);
            string? problem = Problem(result, file);
            if (problem is null)
            {
                // Inputs that pass are removed at once, so those left in the folder are the
                // failing ones.
                File.Delete(file);
                return;
            }
            failures.Add((c.Index, $"{c.Kind} {file} ({c.How}): {problem}\n{result.Describe()}"));
        });

        // The bag has no order, so failures are sorted by index before the first ten are shown. A
        // failed assertion leaves the method here, which keeps the folder for inspection.
        Assert.True(failures.IsEmpty,
            $"{failures.Count} of {inputs} inputs failed (seed {seed}; inputs kept in {folder}):\n"
            + string.Join("\n\n", failures.OrderBy(static f => f.Index).Take(10).Select(static f => f.Text)));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns null for an acceptable run. The timeout is tested first because a killed process has
    /// no meaningful exit code, and a stack trace is reported even if the code is 0 or 2. With exit
    /// 2, the error text must begin with the very path that was passed to the game.
    /// </summary>
    private static string? Problem(Run run, string file)
    {
        if (run.TimedOut)
            return "still running after the time allowed";
        if (run.Stderr.Contains("Unhandled exception", StringComparison.Ordinal) || run.Stderr.Contains("\n   at ", StringComparison.Ordinal))
            return "a stack trace";
        if (run.ExitCode is not (0 or 2))
            return $"exit code {run.ExitCode}";
        if (run.ExitCode == 2 && !run.Stderr.StartsWith(file, StringComparison.Ordinal))
            return "exit 2 without a message naming the file";
        return null;
    }

    private sealed record Run(int ExitCode, bool TimedOut, string Stderr)
    {
        public string Describe() =>
            $"exit {ExitCode}{(TimedOut ? " (killed)" : "")}; stderr: {(Stderr.Length > 600 ? Stderr[..600] + "..." : Stderr)}";
    }

    private static async Task<Run> RunGame(string game, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        // Both streams are read from the start, before waiting for the exit. A child that fills an
        // unread pipe would block and look like a hang.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        bool timedOut = false;
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            timedOut = true;
            // Kills child processes too, then waits again, because ExitCode can be read only after
            // the process has ended.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        await stdout;
        return new Run(process.ExitCode, timedOut, await stderr);
    }
}
