
/*
 * Runs an engine through HeadlessHost.Run and checks the frame length it imposes, the frame number
 * it ends on and the exit code it hands back.
 */
namespace Sundra.Tests;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Runs_fixed_frames_of_a_sixtieth_whatever_the_engine_was_set_to()
    {
        var engine = new GameEngine { FrameDelta = 0.5f };

        Assert.Equal(0, HeadlessHost.Run(engine, 120));

        // Frames count from 0, so 120 frames end on 119, with game time at 119 / 60, about 1.983.
        Assert.Equal(119, engine.FrameCount);
        Assert.Equal(GameEngine.DefaultFrameTime, engine.FrameDelta);
        Assert.Equal(119 / 60.0, engine.GameTime, 4);
    }

    [Fact]
    public void Stops_when_the_game_quits_and_returns_its_exit_code()
    {
        var engine = new GameEngine();
        Probe probe = new GameObject(engine, "quitter").AddComponent<Probe>();
        probe.onUpdate = p =>
        {
            if (p.Owner.Engine.FrameCount == 10)
                p.Owner.Engine.Quit(3);
        };

        Assert.Equal(3, HeadlessHost.Run(engine, frames: null));
        Assert.Equal(10, engine.FrameCount);
    }
}
