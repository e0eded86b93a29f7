namespace Sundra.Engine.Hosts;

/// <summary>Runs frames back to back with the fixed frame time and no window.</summary>
public static class HeadlessHost
{
    /// <summary>Runs up to <paramref name="frames"/> frames (all when null) or until the game quits.</summary>
    public static int Run(GameEngine engine, long? frames)
    {
        // The same fixed frame as the window host: a headless run must end in the same state.
        engine.FrameDelta = GameEngine.DefaultFrameTime;
        engine.IsDrawn = false;
        for (long i = 0; frames is null || i < frames; i++)
        {
            engine.RunFrame();
            if (engine.IsQuitRequested)
                return engine.ExitCode;
        }
        return 0;
    }
}
