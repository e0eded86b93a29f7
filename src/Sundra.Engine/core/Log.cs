namespace Sundra.Engine.Core;

/// <summary>
/// The engine's log: whole lines, from any thread, never interleaved. Every line goes to the optional
/// file and the listeners; stderr gets warnings (<see cref="Write"/>) unless muted, and informational
/// lines (<see cref="Info(string)"/>) only when <see cref="Verbose"/>. A closed stderr or a log file that can no
/// longer be written never stops the game.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<string>> Listeners = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    static Log() => ClassState.OnReset(ResetState);

    public static bool ToStderr { get; set; } = true;

    /// <summary>Informational lines reach stderr too.</summary>
    public static bool Verbose { get; set; }

    /// <summary>A warning or error: something the person running the game should see.</summary>
    public static void Write(string line) => Emit(line, toConsole: true);

    /// <summary>A line of what the game is doing: kept in the file, on the console only when verbose.</summary>
    public static void Info(string line) => Emit(line, toConsole: false);

    /// <summary>An informational line in four parts, put together only when something takes it.</summary>
    public static void Info(string a, string b, string c, string d)
    {
        if (InfoHeard)
            Info(string.Concat(a, b, c, d));
    }

    private static bool InfoHeard
    {
        get
        {
            lock (Gate)
                return _file is not null || Listeners.Count > 0 || (ToStderr && Verbose);
        }
    }

    private static void Emit(string line, bool toConsole)
    {
        lock (Gate)
        {
            if (ToStderr && (toConsole || Verbose))
                Stderr(line + Environment.NewLine);
            WriteFile(line);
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
            _filePath = path;
        }
    }

    /// <summary>Text straight to stderr (the command line's own errors); a closed stderr is ignored.</summary>
    public static void Stderr(string text)
    {
        try
        {
            Console.Error.Write(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Nobody is listening: the log file, if any, still has every line.
        }
    }

    private static void WriteFile(string line)
    {
        if (_file is null)
            return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            StreamWriter broken = _file;
            _file = null;
            try
            {
                broken.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Its buffer cannot reach the disk either.
            }
            LostOutputs.MarkLost();
            Stderr($"--log: writing '{_filePath}' failed ({e.Message}); the log goes on on the console only{Environment.NewLine}");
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
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
            }
            _file = null;
            _filePath = null;
        }
    }
}
