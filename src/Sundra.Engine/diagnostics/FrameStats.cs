using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Run statistics for <c>--stats</c>: frame update time, draw time, managed allocations per frame,
/// GC counts, peak memory and start-up time. It measures the whole frame from its input stage to its
/// end, and the game tells it which frames were busy (growth, cut, rescale) and counts games, cuts and
/// rescales. Measuring a frame allocates nothing.
/// </summary>
public sealed partial class FrameStats : IFrameStage
{
    private static long _mainStartTimestamp;

    private readonly GameEngine _engine;
    private readonly IFrameStage? _inner;
    private readonly Action _onFrameEnded;
    private readonly Action<string> _onSceneLoaded;
    private readonly DurationHistogram _update = new();
    private readonly DurationHistogram _draw = new();

    private long _frameStart;
    private long _allocStart;
    private bool _inFrame;
    private bool _busy;
    private bool _busyBefore;
    private long _drawStart;

    private long _frames;
    private long _quietFrames;
    private long _allocAll;
    private long _allocQuiet;
    private long _firstFrameTimestamp;
    private DateTime _firstFrameUtc;
    private DateTime _firstDrawnUtc;
    private double _updateMaxAfterFirst;
    private readonly int[] _gcAtStart = new int[3];

    static FrameStats() => ClassState.OnReset(() => _mainStartTimestamp = 0);

    private FrameStats(GameEngine engine)
    {
        _engine = engine;
        _inner = engine.InputStage;
        _onFrameEnded = EndFrame;
        _onSceneLoaded = _ => MarkBusy();
        for (int g = 0; g < 3; g++)
            _gcAtStart[g] = GC.CollectionCount(g);
    }

    public long Frames => _frames;
    public long QuietFrames => _quietFrames;
    public int Games { get; private set; }
    public int Cuts { get; private set; }
    public int Rescales { get; private set; }
    public DurationHistogram UpdateMs => _update;
    public DurationHistogram DrawMs => _draw;

    /// <summary>The window's size as it opened ("540x960"), so a bare window can be measured at the same size.</summary>
    public string? WindowSize { get; set; }

    /// <summary>Call first thing in Main: the start-up time is then also measured from there.</summary>
    public static void MarkMainStart() => _mainStartTimestamp = Stopwatch.GetTimestamp();

    /// <summary>Starts measuring the engine's frames; call before the first frame.</summary>
    public static FrameStats Attach(GameEngine engine)
    {
        var stats = new FrameStats(engine);
        engine.InputStage = stats;
        engine.FrameEnded += stats._onFrameEnded;
        engine.SceneLoaded += stats._onSceneLoaded;
        engine.Services.Set(stats);
        return stats;
    }

    /// <summary>The engine's statistics, or null when none are kept (hosts ask before timing their drawing).</summary>
    public static FrameStats? Of(GameEngine engine) => engine.Services.Get<FrameStats>();

    public void Detach()
    {
        if (ReferenceEquals(_engine.InputStage, this))
            _engine.InputStage = _inner;
        _engine.FrameEnded -= _onFrameEnded;
        _engine.SceneLoaded -= _onSceneLoaded;
    }

    void IFrameStage.RunFrame(GameEngine engine)
    {
        BeginFrame();
        _inner?.RunFrame(engine);
    }

    /// <summary>
    /// This frame had a growth, a cut, a rescale or a scene load: its allocations do not count as quiet, nor do
    /// the next frame's, whose physics step builds the shapes that this frame changed.
    /// </summary>
    public void MarkBusy() => _busy = true;

    public void CountGame() => Games++;
    public void CountCut() => Cuts++;
    public void CountRescale() => Rescales++;

    /// <summary>The window host calls this just before it draws a displayed frame...</summary>
    public void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    /// <summary>...and this right after.</summary>
    public void EndDraw()
    {
        if (_drawStart == 0)
            return;
        _draw.Add(Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds);
        _drawStart = 0;
        if (_firstDrawnUtc == default)
            _firstDrawnUtc = DateTime.UtcNow;
    }

    private void BeginFrame()
    {
        if (_frames == 0 && _firstFrameTimestamp == 0)
        {
            _firstFrameTimestamp = Stopwatch.GetTimestamp();
            _firstFrameUtc = DateTime.UtcNow;
        }
        _inFrame = true;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _frameStart = Stopwatch.GetTimestamp();
    }

    private void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (!_inFrame)
            return;
        _inFrame = false;
        double ms = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
        _update.Add(ms);
        // The first frame runs every start step; the ones after it are the hitches a player notices.
        if (_frames > 0)
            _updateMaxAfterFirst = Math.Max(_updateMaxAfterFirst, ms);
        _frames++;
        _allocAll += allocated;
        bool quiet = !_busy && !_busyBefore;
        if (quiet)
        {
            _quietFrames++;
            _allocQuiet += allocated;
        }
        _busyBefore = _busy;
        _busy = false;
    }

    /// <summary>Writes the statistics as one JSON object, replacing the file atomically.</summary>
    public void Write(string path) => SafeFile.WriteAtomically(path, WriteTo);

    public void WriteTo(Stream stream)
    {
        double wallSeconds = _firstFrameTimestamp == 0 ? 0.0 : Stopwatch.GetElapsedTime(_firstFrameTimestamp).TotalSeconds;
        using var process = Process.GetCurrentProcess();
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", _frames);
        json.WriteNumber("gameSeconds", _engine.FrameCount < 0 ? 0.0 : _engine.GameTime + _engine.FrameDelta);
        json.WriteNumber("wallSeconds", Round(wallSeconds));
        json.WriteNumber("framesPerSecond", wallSeconds > 0 ? Round(_frames / wallSeconds) : 0.0);
        json.WriteNumber("games", Games);
        json.WriteNumber("cuts", Cuts);
        json.WriteNumber("rescales", Rescales);
        WriteDurations(json, "updateMs", _update);
        json.WriteNumber("updateMaxAfterFirstMs", Round(_updateMaxAfterFirst));
        if (_draw.Count > 0)
            WriteDurations(json, "drawMs", _draw);
        else
            json.WriteNull("drawMs");
        json.WriteStartObject("allocatedBytesPerFrame");
        json.WriteNumber("quietMean", _quietFrames == 0 ? 0.0 : Round((double)_allocQuiet / _quietFrames));
        json.WriteNumber("quietFrames", _quietFrames);
        json.WriteNumber("allMean", _frames == 0 ? 0.0 : Round((double)_allocAll / _frames));
        json.WriteEndObject();
        json.WriteStartObject("gcCollections");
        for (int g = 0; g < 3; g++)
            json.WriteNumber(g == 0 ? "gen0" : g == 1 ? "gen1" : "gen2", GC.CollectionCount(g) - _gcAtStart[g]);
        json.WriteEndObject();
        if (WindowSize is not null)
            json.WriteString("windowSize", WindowSize);
        json.WriteNumber("peakWorkingSetMB", Round(process.PeakWorkingSet64 / (1024.0 * 1024.0)));
        // The managed share of it: the objects on the heap now, live or not yet collected.
        json.WriteNumber("managedHeapMB", Round(GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0)));
        if (_firstFrameTimestamp != 0)
        {
            json.WriteNumber("startupMs", Round((_firstFrameUtc - process.StartTime.ToUniversalTime()).TotalMilliseconds));
            // The kernel gives the process start in whole clock ticks: startupMs may read up to one tick long.
            if (StartTimeResolutionMs() is double resolution)
                json.WriteNumber("startupResolutionMs", Round(resolution));
            else
                json.WriteNull("startupResolutionMs");
            if (_mainStartTimestamp != 0)
                json.WriteNumber("mainToFirstFrameMs", Round(Stopwatch.GetElapsedTime(_mainStartTimestamp, _firstFrameTimestamp).TotalMilliseconds));
            else
                json.WriteNull("mainToFirstFrameMs");
        }
        else
        {
            json.WriteNull("startupMs");
            json.WriteNull("mainToFirstFrameMs");
        }
        // Process start to the end of the first displayed frame: what a player waits for.
        if (_firstDrawnUtc != default)
            json.WriteNumber("firstDrawnMs", Round((_firstDrawnUtc - process.StartTime.ToUniversalTime()).TotalMilliseconds));
        else
            json.WriteNull("firstDrawnMs");
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>The step of the process start time: a clock tick on Linux, none worth naming elsewhere.</summary>
    private static double? StartTimeResolutionMs()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        long ticks = SysConf(ClockTicksName);
        return ticks > 0 ? 1000.0 / ticks : null;
    }

    private const int ClockTicksName = 2; // _SC_CLK_TCK

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SysConf(int name);

    private static void WriteDurations(Utf8JsonWriter json, string name, DurationHistogram h)
    {
        json.WriteStartObject(name);
        json.WriteNumber("mean", Round(h.Mean));
        json.WriteNumber("p99", Round(h.Percentile(0.99)));
        json.WriteNumber("max", Round(h.Max));
        json.WriteNumber("samples", h.Count);
        json.WriteEndObject();
    }

    private static double Round(double v) => Math.Round(v, 4);
}
