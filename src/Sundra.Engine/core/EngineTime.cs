namespace Sundra.Engine.Core;

/// <summary>Game time as one engine sees it.</summary>
public readonly struct EngineTime(GameEngine engine)
{
    /// <summary>Seconds of the current frame (fixed frame time).</summary>
    public float Delta => engine.FrameDelta;

    /// <summary>The fixed physics step in seconds.</summary>
    public float FixedDelta => engine.FixedStep;

    /// <summary>Game seconds since the first frame.</summary>
    public float Now => (float)engine.GameTime;

    public long Frame => engine.FrameCount;

    public int TargetFrameRate
    {
        get => engine.TargetFrameRate;
        set => engine.TargetFrameRate = value;
    }
}
