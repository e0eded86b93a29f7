using System.Numerics;

namespace Sundra.Platform;

/// <summary>
/// Turns raw pointer presses, moves and releases into click and drag events for the pressed object.
/// The window feeds it from the mouse; tests and tools feed it the same way (scripted pointer).
/// </summary>
public sealed class PointerInput : IFrameStage
{
    private readonly Engine _engine;

    private PointerInput(Engine engine) => _engine = engine;

    public Vector2 Position { get; private set; }

    public static PointerInput Of(Engine engine)
    {
        PointerInput? input = engine.Services.Get<PointerInput>();
        if (input is null)
        {
            input = new PointerInput(engine);
            engine.Services.Set(input);
            engine.InputStage = input;
        }
        return input;
    }

    public void RunFrame(Engine engine)
    {
    }

    public void MoveTo(Vector2 screen) => Position = screen;

    /// <summary>Told of every raw event, for a replay file.</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>False while a replay or the autoplayer drives the pointer: the host then feeds no live input.</summary>
    public bool AcceptsLiveInput { get; set; } = true;

    // Placeholder bodies until the pointer input lands; the recorder calls are the part to keep.
    public void Press(Vector2 screen)
    {
        Recorder?.Record(_engine.FrameCount + 1, InputEventKind.Press, screen.X, screen.Y, null);
        Position = screen;
    }

    public void Move(Vector2 screen)
    {
        Recorder?.Record(_engine.FrameCount + 1, InputEventKind.Move, screen.X, screen.Y, null);
        Position = screen;
    }

    public void Release(Vector2 screen)
    {
        Recorder?.Record(_engine.FrameCount + 1, InputEventKind.Release, screen.X, screen.Y, null);
        Position = screen;
    }

    public void Key(string name) => Recorder?.Record(_engine.FrameCount + 1, InputEventKind.Key, 0f, 0f, name);
}
