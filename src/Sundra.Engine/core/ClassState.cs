namespace Sundra.Engine.Core;

/// <summary>
/// Every static that a scene run can touch registers a reset here, so tests and
/// in-process restarts can start from a clean process state with one call.
/// </summary>
public static class ClassState
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void OnReset(Action reset)
    {
        lock (Gate)
            Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
            resets = Resets.ToArray();
        foreach (Action reset in resets)
            reset();
    }
}
