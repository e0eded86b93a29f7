namespace Sundra.Engine.Hosts;

/// <summary>
/// How many fixed game frames a displayed frame runs: as many as real time asks, at most
/// <see cref="MaxFramesPerDraw"/>, none while paused. A little slack lets a display running at the game's
/// own rate run exactly one frame per draw despite timer jitter, rather than alternating zero and two.
/// </summary>
public sealed class FrameClock
{
    public const int MaxFramesPerDraw = 4;

    // Longer gaps (a debugger stop, a dragged window) are not caught up.
    private const double MaxGap = 0.25;

    private double _owed;

    public FrameClock(double frameSeconds) => FrameSeconds = frameSeconds;

    public double FrameSeconds { get; set; }

    /// <summary>Real seconds owed to the game, beyond the frames already handed out (may dip slightly below 0).</summary>
    public double Owed => _owed;

    /// <summary>The number of game frames to run for <paramref name="realSeconds"/> of real time since the last call.</summary>
    public int Advance(double realSeconds, bool paused)
    {
        if (paused)
        {
            // Game time stands still and nothing is owed when play resumes.
            _owed = 0;
            return 0;
        }
        _owed += Math.Clamp(realSeconds, 0, MaxGap);
        double slack = FrameSeconds * 0.25;
        int frames = 0;
        while (frames < MaxFramesPerDraw && _owed >= FrameSeconds - slack)
        {
            _owed -= FrameSeconds;
            frames++;
        }
        if (frames == MaxFramesPerDraw && _owed > FrameSeconds)
            _owed = FrameSeconds;
        return frames;
    }
}
