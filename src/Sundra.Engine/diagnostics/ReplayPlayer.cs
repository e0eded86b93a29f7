using System.Numerics;

namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Plays a replay into the pointer input: each event is given at the end of the frame before the one
/// that delivers it, as a host gives live input between frames. Live input is ignored meanwhile, and
/// the run stops after as many frames as the recorded one had. A recording cut short (no end line) stops
/// after the frame of its last event. The file's frame 0 is the first frame run after attaching, so a game's
/// own replay can be played in an engine that has run other frames before.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameEngine _engine;
    private readonly ReplayFile _file;
    private readonly PointerInput _input;
    private readonly Action _onFrameEnded;
    private readonly Action? _finished;
    private readonly long _origin;
    private int _next;

    private ReplayPlayer(GameEngine engine, ReplayFile file, Action? finished)
    {
        _engine = engine;
        _file = file;
        _input = engine.Pointer;
        _onFrameEnded = OnFrameEnded;
        _finished = finished;
        _origin = engine.FrameCount + 1;
    }

    public ReplayFile File => _file;

    private long LastEventFrame => _file.Events.Count == 0 ? 0 : _file.Events[^1].Frame;

    /// <summary>Every event has been given to the pointer input.</summary>
    public bool IsFinished => _next >= _file.Events.Count;

    /// <summary>The file's frame that runs next.</summary>
    public long NextFrame => _engine.FrameCount + 1 - _origin;

    /// <summary>
    /// Attach between frames: the file's frame 0 is the next one (its events are given now). At the end the
    /// engine quits, or, given <paramref name="finished"/>, the player lets go of the input and calls it.
    /// </summary>
    public static ReplayPlayer Attach(GameEngine engine, ReplayFile file, Action? finished = null)
    {
        var player = new ReplayPlayer(engine, file, finished);
        player._input.AcceptsLiveInput = false;
        engine.FrameEnded += player._onFrameEnded;
        player.GiveUpTo(0);
        return player;
    }

    public void Detach()
    {
        _engine.FrameEnded -= _onFrameEnded;
        _input.AcceptsLiveInput = true;
    }

    private void OnFrameEnded()
    {
        long next = NextFrame;
        if ((_file.EndFrame is long end && next >= end) || (_file.EndFrame is null && IsFinished && next > LastEventFrame))
        {
            Finish();
            return;
        }
        GiveUpTo(next);
    }

    private void Finish()
    {
        if (_finished is null)
        {
            _engine.Quit();
            return;
        }
        Detach();
        _finished();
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
