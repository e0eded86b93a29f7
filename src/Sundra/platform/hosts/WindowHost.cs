namespace Sundra.Platform;

/// <summary>Runs the game in a desktop window. (Placeholder until the window host lands.)</summary>
public static class WindowHost
{
    /// <summary>Runs until the window closes, or for <paramref name="frames"/> frames; then writes the screenshot if asked.</summary>
    public static int Run(Engine engine, long? frames, string? screenshotPath) => HeadlessHost.Run(engine, frames ?? 1);
}
