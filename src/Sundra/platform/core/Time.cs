namespace Sundra.Platform;

/// <summary>Game time as the running engine sees it.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame (fixed frame time).</summary>
    public static float Delta => Engine.Require.FrameDelta;

    /// <summary>The fixed physics step in seconds.</summary>
    public static float FixedDelta => Engine.Require.FixedStep;

    /// <summary>Game seconds since the first frame.</summary>
    public static float Now => (float)Engine.Require.GameTime;

    public static long Frame => Engine.Require.FrameCount;

    public static int TargetFrameRate
    {
        get => Engine.Require.TargetFrameRate;
        set => Engine.Require.TargetFrameRate = value;
    }
}
