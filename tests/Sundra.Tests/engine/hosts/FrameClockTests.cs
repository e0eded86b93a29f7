
/*
 * Checks how many fixed game frames FrameClock.Advance hands out for the real time between two
 * draws. Each test feeds a new clock a series of gaps, so time carried over from one call shows in
 * the next.
 */
namespace Sundra.Tests;

public sealed class FrameClockTests
{
    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(0.0155)]
    [InlineData(0.0167)]
    [InlineData(0.0178)]
    public void A_display_at_the_game_rate_runs_one_frame_per_draw_despite_jitter(double jitteredGap)
    {
        var clock = new FrameClock(Frame);
        int total = 0;
        for (int i = 0; i < 600; i++)
        {
            // Short and long gaps alternate and each pair adds up to two frames, so the average
            // rate is exact.
            double gap = i % 2 == 0 ? jitteredGap : 2 * Frame - jitteredGap;
            int frames = clock.Advance(gap, paused: false);
            Assert.Equal(1, frames);
            total += frames;
        }
        Assert.Equal(600, total);
    }

    [Fact]
    public void A_slow_display_runs_as_many_frames_as_real_time_asks()
    {
        var clock = new FrameClock(Frame);
        int total = 0;
        for (int i = 0; i < 300; i++)
            total += clock.Advance(1.0 / 30.0, paused: false);

        Assert.Equal(600, total);
    }

    [Fact]
    public void A_long_stall_runs_a_few_frames_and_is_not_caught_up_later()
    {
        var clock = new FrameClock(Frame);

        Assert.Equal(FrameClock.MaxFramesPerDraw, clock.Advance(2.0, paused: false));
        int after = 0;
        for (int i = 0; i < 60; i++)
            after += clock.Advance(Frame, paused: false);

        // The stall was worth 120 frames; at most one may leak into the next 60 draws.
        Assert.InRange(after, 60, 61);
    }

    [Fact]
    public void Game_time_stands_still_while_paused_and_owes_nothing_on_return()
    {
        var clock = new FrameClock(Frame);
        clock.Advance(Frame * 0.5, paused: false);

        for (int i = 0; i < 100; i++)
            Assert.Equal(0, clock.Advance(Frame, paused: true));

        // The 100 paused draws must add nothing: one frame's time yields one frame.
        Assert.Equal(1, clock.Advance(Frame, paused: false));
        Assert.Equal(0, clock.Advance(0.0, paused: false));
    }
}
