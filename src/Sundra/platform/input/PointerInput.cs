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
}
