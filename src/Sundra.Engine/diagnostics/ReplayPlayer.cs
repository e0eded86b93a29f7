using System.Numerics;

namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Plays a replay into the pointer input: each event is given at the end of the frame before the one
/// that delivers it, as a host gives live input between frames. Live input is ignored meanwhile, and
/// the run stops after as many frames as the recorded one had. A recording cut short (no end line) stops
/// after the frame of its last event.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameEngine _engine;
    private readonly ReplayFile _file;
    private readonly PointerInput _input;
    private readonly Action _onFrameEnded;
    private int _next;

    private ReplayPlayer(GameEngine engine, ReplayFile file)
    {
        _engine = engine;
        _file = file;
        _input = PointerInput.Of(engine);
        _onFrameEnded = OnFrameEnded;
    }

    public ReplayFile File => _file;

    private long LastEventFrame => _file.Events.Count == 0 ? 0 : _file.Events[^1].Frame;

    /// <summary>Every event has been given to the pointer input.</summary>
    public bool IsFinished => _next >= _file.Events.Count;

    /// <summary>Attach before the first frame runs (events of frame 0 are given now).</summary>
    public static ReplayPlayer Attach(GameEngine engine, ReplayFile file)
    {
        var player = new ReplayPlayer(engine, file);
        player._input.AcceptsLiveInput = false;
        engine.FrameEnded += player._onFrameEnded;
        player.GiveUpTo(engine.FrameCount + 1);
        return player;
    }

    public void Detach()
    {
        _engine.FrameEnded -= _onFrameEnded;
        _input.AcceptsLiveInput = true;
    }

    private void OnFrameEnded()
    {
        long next = _engine.FrameCount + 1;
        if (_file.EndFrame is long end && next >= end)
        {
            _engine.Quit();
            return;
        }
        if (_file.EndFrame is null && IsFinished && _engine.FrameCount >= LastEventFrame)
        {
            _engine.Quit();
            return;
        }
        GiveUpTo(next);
    }

    private void GiveUpTo(long frame)
    {
        IReadOnlyList<InputEvent> events = _file.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            InputEvent e = events[_next++];
            switch (e.Kind)
            {
                case InputEventKind.Press:
                    _input.Press(new Vector2(e.X, e.Y));
                    break;
                case InputEventKind.Move:
                    _input.Move(new Vector2(e.X, e.Y));
                    break;
                case InputEventKind.Release:
                    _input.Release(new Vector2(e.X, e.Y));
                    break;
                case InputEventKind.Key:
                    _input.Key(e.Key!);
                    break;
            }
        }
    }
}
