namespace Sundra.Engine.Core;

/// <summary>What a routine waits for before it resumes. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    public readonly float SecondsToWait;
    public readonly bool IsFrame;

    private Wait(float seconds, bool frame)
    {
        SecondsToWait = seconds;
        IsFrame = frame;
    }

    /// <summary>Resumes on the next frame.</summary>
    public static Wait NextFrame => new(0f, true);

    /// <summary>Resumes on the first frame at least this much game time later; never in the same frame.</summary>
    public static Wait Seconds(float seconds) => new(seconds, false);
}
