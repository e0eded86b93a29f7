using Sundra.Platform;

namespace Sundra;

public static class Program
{
    public const string DefaultScene = "main";

    // Until the game's own scene ships, a run without --scene starts this one.
    private const string FallbackScene = "empty";

    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"{CommandLine.Program}: {e.Message}");
            Console.Error.Write(CommandLine.Usage());
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return 0;
        }

        if (options.LogPath is not null)
        {
            try
            {
                Log.OpenFile(options.LogPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{CommandLine.Program}: --log cannot open '{options.LogPath}': {e.Message}");
                return 2;
            }
        }

        var engine = new Engine { Random = new SeededRandom(options.Seed) };
        var score = new ScoreService(new FilePreferences(options.PrefsPath ?? FilePreferences.DefaultPath()));
        score.Reset();
        engine.Services.Set(score);
        engine.SceneResolver = SceneFile.Load;

        string scene = options.Scene ?? (SceneFile.Exists(DefaultScene) ? DefaultScene : FallbackScene);
        try
        {
            engine.LoadSceneNow(scene);
            return options.Headless
                ? HeadlessHost.Run(engine, options.Frames)
                : WindowHost.Run(engine, options.Frames, options.ScreenshotPath);
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}
