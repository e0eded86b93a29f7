using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Writes JSON Lines: one object per line, UTF-8. Lines collect in a reusable buffer and reach the
/// stream in large blocks, so writing a line allocates nothing. Floats are written in the shortest
/// form that reads back to the same 32-bit float; NaN and infinities become null.
/// Property names are UTF-8 literals ("frame"u8). A write that fails (a full disk) ends the file there: it is
/// told once (<see cref="LostOutputs"/>), later lines are dropped, and the game goes on. Whole lines reach the
/// file at least once a second of real time (when a line ends, or at <see cref="FlushIfDue"/>), so a crash
/// loses at most the last second.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private const int BlockSize = 64 * 1024;
    private static readonly long FlushEvery = Stopwatch.Frequency;

    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly ArrayBufferWriter<byte> _buffer;
    private readonly Utf8JsonWriter _json;
    private bool _inLine;
    private int _lineStart;
    private bool _disposed;
    private bool _failed;
    private long _committed;
    private long _lastWrite = Stopwatch.GetTimestamp();
    // Written under this name beside the file until the run has started (see OpenReplacing).
    private string? _pending;
    private string? _target;

    /// <param name="capacity">The buffer's first size; it grows as lines need. A short output in memory starts small.</param>
    public TraceWriter(Stream stream, bool ownsStream = false, int capacity = BlockSize * 2)
    {
        _buffer = new ArrayBufferWriter<byte>(capacity);
        _stream = stream;
        _ownsStream = ownsStream;
        _committed = stream.CanSeek ? stream.Position : 0;
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false });
    }

    /// <summary>The file written, when opened by path.</summary>
    public string? Path { get; private init; }

    /// <summary>What this output is called in a message: the option that asked for it.</summary>
    public string Label { get; init; } = "--trace";

    public long LinesWritten { get; private set; }

    /// <summary>A write failed: the file ends at the last block that reached it.</summary>
    public bool HasFailed => _failed;

    public static TraceWriter Open(string path, string label = "--trace")
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1);
        return new TraceWriter(stream, ownsStream: true) { Path = path, Label = label };
    }

    /// <summary>
    /// A file that takes the place of <paramref name="path"/> (or of the file its link ends at) only at
    /// <see cref="Commit"/>, once the run has really started: until then it is written beside it under a
    /// temporary name, and a run that never starts leaves what was there as it was.
    /// </summary>
    public static TraceWriter OpenReplacing(string path, string label)
    {
        string target = SafeFile.Target(path);
        FileStream stream = SafeFile.CreateBeside(target, out string temp);
        return new TraceWriter(stream, ownsStream: true) { Path = path, Label = label, _pending = temp, _target = target };
    }

    /// <summary>The run has started: the file written so far takes its place, and goes on being written there.</summary>
    public void Commit()
    {
        if (_pending is not string temp)
            return;
        _pending = null;
        try
        {
            SafeFile.MoveInto(temp, _target!);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
            SafeFile.TryDelete(temp);
        }
    }

    /// <summary>Starts a line with the three fields every trace line has.</summary>
    public void BeginEvent(long frame, float time, ReadOnlySpan<byte> eventName)
    {
        BeginLine();
        _json.WriteNumber("frame"u8, frame);
        Float("time"u8, time);
        _json.WriteString("event"u8, eventName);
    }

    public void BeginLine()
    {
        if (_inLine)
            throw new InvalidOperationException("the previous line was not ended");
        _inLine = true;
        _lineStart = _buffer.WrittenCount;
        _json.WriteStartObject();
    }

    public void EndLine()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        _json.Reset(_buffer);
        _inLine = false;
        LinesWritten++;
        if (_buffer.WrittenCount >= BlockSize || Stopwatch.GetTimestamp() - _lastWrite >= FlushEvery)
            WriteBlock();
    }

    /// <summary>Writes the whole lines waiting when the last write is a second old; once a frame, allocating nothing.</summary>
    public void FlushIfDue()
    {
        if (_buffer.WrittenCount > 0 && !_inLine && Stopwatch.GetTimestamp() - _lastWrite >= FlushEvery)
            WriteBlock();
    }

    public void Number(ReadOnlySpan<byte> name, long value) => _json.WriteNumber(name, value);

    public void Float(ReadOnlySpan<byte> name, float value)
    {
        _json.WritePropertyName(name);
        FloatValue(value);
    }

    public void Bool(ReadOnlySpan<byte> name, bool value) => _json.WriteBoolean(name, value);

    public void Null(ReadOnlySpan<byte> name) => _json.WriteNull(name);

    public void String(ReadOnlySpan<byte> name, string? value)
    {
        if (value is null)
            _json.WriteNull(name);
        else
            _json.WriteString(name, value);
    }

    public void String(ReadOnlySpan<byte> name, ReadOnlySpan<byte> utf8Value) => _json.WriteString(name, utf8Value);

    /// <summary>A point as [x, y].</summary>
    public void Point(ReadOnlySpan<byte> name, Vector2 p)
    {
        _json.WritePropertyName(name);
        PointValue(p);
    }

    /// <summary>A polygon or point list as [[x, y], ...] in list order.</summary>
    public void Points(ReadOnlySpan<byte> name, ReadOnlySpan<Vector2> points)
    {
        _json.WritePropertyName(name);
        _json.WriteStartArray();
        foreach (Vector2 p in points)
            PointValue(p);
        _json.WriteEndArray();
    }

    public void Floats(ReadOnlySpan<byte> name, ReadOnlySpan<float> values)
    {
        _json.WritePropertyName(name);
        _json.WriteStartArray();
        foreach (float v in values)
            FloatValue(v);
        _json.WriteEndArray();
    }

    public void BeginObject(ReadOnlySpan<byte> name) => _json.WriteStartObject(name);

    public void EndObject() => _json.WriteEndObject();

    public void BeginArray(ReadOnlySpan<byte> name) => _json.WriteStartArray(name);

    public void EndArray() => _json.WriteEndArray();

    public void PointValue(Vector2 p)
    {
        _json.WriteStartArray();
        FloatValue(p.X);
        FloatValue(p.Y);
        _json.WriteEndArray();
    }

    public void FloatValue(float value)
    {
        if (!float.IsFinite(value))
        {
            _json.WriteNullValue();
            return;
        }
        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        _json.WriteRawValue(text[..length], skipInputValidation: true);
    }

    /// <summary>Everything written so far reaches the file.</summary>
    public void Flush()
    {
        if (_disposed)
            return;
        WriteBlock();
        if (_failed)
            return;
        try
        {
            _stream.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        if (_inLine)
        {
            // A half-written line would break the file's one-object-per-line promise.
            Write(_buffer.WrittenSpan[.._lineStart]);
            _buffer.ResetWrittenCount();
            _inLine = false;
        }
        Flush();
        _disposed = true;
        _json.Dispose();
        if (!_ownsStream)
            return;
        try
        {
            _stream.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            if (!_failed)
                Fail(e);
        }
        // Never committed: the run did not start, and what stood there stays.
        if (_pending is string temp)
            SafeFile.TryDelete(temp);
    }

    private void WriteBlock()
    {
        _lastWrite = Stopwatch.GetTimestamp();
        if (_buffer.WrittenCount == 0)
            return;
        Write(_buffer.WrittenSpan);
        _buffer.ResetWrittenCount();
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        if (_failed)
            return;
        try
        {
            _stream.Write(bytes);
            _committed += bytes.Length;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
            // Part of the block may have gone in: cut the file back to the last whole line.
            try
            {
                if (_stream.CanSeek)
                    _stream.SetLength(_committed);
            }
            catch (Exception again) when (IsWriteFailure(again))
            {
            }
        }
    }

    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private void Fail(Exception e)
    {
        _failed = true;
        LostOutputs.Report(Label, Path ?? "its stream", e);
    }
}
