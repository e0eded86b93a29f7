using System.Collections.Concurrent;

namespace Sundra.Tests;

/// <summary>Collects the log's lines from any thread while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Action<string> _listener;

    public LogCapture()
    {
        _listener = _lines.Enqueue;
        Log.AddListener(_listener);
    }

    public string[] Lines => _lines.ToArray();

    public void Dispose() => Log.RemoveListener(_listener);
}
