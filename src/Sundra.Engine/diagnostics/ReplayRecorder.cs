namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Writes a run as it happens, in the replay format (<see cref="ReplayFormat"/>): the header, every raw input
/// event with its frame, and at the end the number of frames the run lasted and the score it ended on.
/// </summary>
public sealed class ReplayRecorder : IInputRecorder, IDisposable
{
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
    public static ReplayRecorder Attach(GameEngine engine, string path, ReplayHeader header) =>
        Attach(engine, TraceWriter.Open(path, "--record"), header);

    public static ReplayRecorder Attach(GameEngine engine, TraceWriter writer, ReplayHeader header)
    {
        var recorder = new ReplayRecorder(engine, writer);
        ReplayFormat.WriteHeader(writer, header);
        recorder._input.Recorder = recorder;
        engine.FrameEnded += recorder._flush;
        return recorder;
    }

    public void Record(long frame, InputEventKind kind, float x, float y, string? key)
    {
        if (!_disposed)
            ReplayFormat.WriteEvent(_writer, frame, kind, x, y, key);
    }

    /// <summary>Ends the file with the number of frames run, so a replay stops where the run stopped, and the score.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (ReferenceEquals(_input.Recorder, this))
            _input.Recorder = null;
        _engine.FrameEnded -= _flush;
        ReplayFormat.WriteEnd(_writer, _engine.FrameCount + 1, _engine.Services.Get<ScoreService>()?.CurrentScore ?? 0);
        _writer.Dispose();
    }
}
