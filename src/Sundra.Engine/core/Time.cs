namespace Sundra.Engine.Core;

/// <summary>Game time as the running engine sees it.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame (fixed frame time).</summary>
    public static float Delta => GameEngine.Require.FrameDelta;

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDelta => GameEngine.Require.FixedStep;

    /// <summary>Game seconds since the first frame.</summary>
    public static float Now => (float)GameEngine.Require.GameTime;

    public static long Frame => GameEngine.Require.FrameCount;

    public static int TargetFrameRate
    {
        get => GameEngine.Require.TargetFrameRate;
        set => GameEngine.Require.TargetFrameRate = value;
    }
}
