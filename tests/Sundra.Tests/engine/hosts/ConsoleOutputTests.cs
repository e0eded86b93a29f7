namespace Sundra.Tests;

/// <summary>A standard output that is closed or full, in every mode: one line on stderr and an exit code, never a stack trace.</summary>
public sealed class ConsoleOutputTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-console-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--help", ">&-", 3)]
    [InlineData("--help", ">/dev/full", 3)]
    [InlineData("--tidy-scene {}/scene.json", ">&-", 3)]
    [InlineData("--tidy-scene {}/scene.json", ">/dev/full", 3)]
    // A game writes nothing there: it plays as usual.
    [InlineData("--headless --frames 5 --scene empty --prefs {}/prefs.json", ">&-", 0)]
    [InlineData("--headless --frames 5 --scene empty --prefs {}/prefs.json", ">/dev/full", 0)]
    public void A_closed_or_full_standard_output_is_one_line_on_stderr(string args, string redirect, int exitCode)
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, "scenes", "empty.json"), Path.Combine(_folder, "scene.json"));

        using GameProcess game = GameProcess.Start(args.Replace("{}", _folder).Split(' '), redirect: redirect);

        Assert.Equal(exitCode, game.WaitForExit(TimeSpan.FromSeconds(60)));
        if (exitCode == 0)
        {
            Assert.Equal("", game.Stderr);
            return;
        }
        string line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("sundra: the console cannot be written (", line, StringComparison.Ordinal);
    }
}
