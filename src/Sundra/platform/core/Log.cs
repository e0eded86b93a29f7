namespace Sundra.Platform;

/// <summary>
/// The engine's log: whole lines, from any thread, never interleaved. Lines go to stderr
/// (unless muted) and to an optional file and listeners.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Listeners = new();
    private static StreamWriter? _file;

    static Log() => ClassState.OnReset(ResetState);

    public static bool ToStderr { get; set; } = true;

    public static void Write(string line)
    {
        lock (Gate)
        {
            if (ToStderr)
                Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            foreach (Action<string> listener in Listeners)
                listener(line);
        }
    }

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
    }

    public static void AddListener(Action<string> listener)
    {
        lock (Gate)
            Listeners.Add(listener);
    }

    public static void RemoveListener(Action<string> listener)
    {
        lock (Gate)
            Listeners.Remove(listener);
    }

    private static void ResetState()
    {
        lock (Gate)
        {
            ToStderr = true;
            Listeners.Clear();
            _file?.Dispose();
            _file = null;
        }
    }
}
