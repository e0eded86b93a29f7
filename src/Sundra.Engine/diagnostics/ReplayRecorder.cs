namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Writes what a replay needs: a header (format version, scene, seed, the best score the run started
/// with), every raw input event with its frame, and at the end the number of frames the run lasted.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder, IDisposable
{
    public const string Format = "sundra-replay";
    public const int FormatVersion = 1;

    private readonly GameEngine _engine;
    private readonly TraceWriter _writer;
    private readonly PointerInput _input;
    private bool _disposed;

    private ReplayRecorder(GameEngine engine, TraceWriter writer)
    {
        _engine = engine;
        _writer = writer;
        _input = engine.Pointer;
        _flush = writer.FlushIfDue;
    }

    // Made once: a frame's check that the last second reached the file allocates nothing.
    private readonly Action _flush;

    /// <summary>The run has started: the recording takes the place of the file it replaces (see <see cref="TraceWriter.OpenReplacing"/>).</summary>
    public void Commit() => _writer.Commit();

    /// <summary>A replay needs a known seed: the one asked for, or a fresh one.</summary>
    public static int ChooseSeed(int? requested) => requested ?? Random.Shared.Next();

    /// <summary>Starts recording the engine's pointer input into <paramref name="path"/>.</summary>
    public static ReplayRecorder Attach(GameEngine engine, string path, string scene, int seed, int highScore) =>
        Attach(engine, TraceWriter.Open(path, "--record"), scene, seed, highScore);

    public static ReplayRecorder Attach(GameEngine engine, TraceWriter writer, string scene, int seed, int highScore)
    {
        var recorder = new ReplayRecorder(engine, writer);
        writer.BeginLine();
        writer.String("format"u8, Format);
        writer.Number("version"u8, FormatVersion);
        writer.String("scene"u8, scene);
        writer.Number("seed"u8, seed);
        writer.Number("highScore"u8, highScore);
        writer.EndLine();
        recorder._input.Recorder = recorder;
        engine.FrameEnded += recorder._flush;
        return recorder;
    }

    public void Record(long frame, InputEventKind kind, float x, float y, string? key)
    {
        if (_disposed)
            return;
        _writer.BeginLine();
        _writer.Number("frame"u8, frame);
        _writer.String("kind"u8, ReplayFile.KindName(kind));
        if (kind == InputEventKind.Key)
        {
            _writer.String("key"u8, key ?? "");
        }
        else
        {
            _writer.Float("x"u8, x);
            _writer.Float("y"u8, y);
        }
        _writer.EndLine();
    }

    /// <summary>Ends the file with the number of frames run, so a replay stops where the run stopped.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (ReferenceEquals(_input.Recorder, this))
            _input.Recorder = null;
        _engine.FrameEnded -= _flush;
        _writer.BeginLine();
        _writer.Number("frame"u8, _engine.FrameCount + 1);
        _writer.String("kind"u8, "end"u8);
        _writer.EndLine();
        _writer.Dispose();
    }
}
