namespace Sundra.Platform;

/// <summary>
/// The engine's log: whole lines, from any thread, never interleaved. Every line goes to the optional
/// file and the listeners; stderr gets warnings (<see cref="Write"/>) unless muted, and informational
/// lines (<see cref="Info"/>) only when <see cref="Verbose"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Listeners = new();
    private static StreamWriter? _file;

    static Log() => ClassState.OnReset(ResetState);

    public static bool ToStderr { get; set; } = true;

    /// <summary>Informational lines reach stderr too.</summary>
    public static bool Verbose { get; set; }

    /// <summary>A warning or error: something the person running the game should see.</summary>
    public static void Write(string line) => Emit(line, toConsole: true);

    /// <summary>A line of what the game is doing: kept in the file, on the console only when verbose.</summary>
    public static void Info(string line) => Emit(line, toConsole: false);

    private static void Emit(string line, bool toConsole)
    {
        lock (Gate)
        {
            if (ToStderr && (toConsole || Verbose))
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
            Verbose = false;
            Listeners.Clear();
            _file?.Dispose();
            _file = null;
        }
    }
}
