
/*
 * Follows the label's size while the animator plays its NewScore state, one engine frame at a
 * time. Each test puts a label and an animator on one object, runs a frame, starts the state and
 * then reads drawScale after later frames.
 */
namespace Sundra.Tests;

public sealed class AnimatorTests
{
    [Fact]
    public void NewScore_pops_the_label_up_and_settles_back_to_its_size()
    {
        var engine = new GameEngine();
        var score = new GameObject(engine, "score");
        Label label = score.AddComponent<Label>();
        Animator animator = score.AddComponent<Animator>();
        engine.RunFrame();

        animator.Play("NewScore");
        float peak = 1f;
        int frames = 0;
        while (frames < 60)
        {
            engine.RunFrame();
            frames++;
            peak = MathF.Max(peak, label.drawScale);
            // The loop ends on the first frame at exactly 1, so a label that did not grow at all
            // would stop it after one frame and fail the lower bound of 10.
            if (label.drawScale == 1f)
                break;
        }

        Assert.Equal("NewScore", animator.CurrentState);
        Assert.InRange(peak, 1.2f, animator.popScale);
        Assert.Equal(1f, label.drawScale);
        Assert.InRange(frames, 10, 20);
    }

    /// <summary>The pop's size part-way: up to full in the first 35 %, back down over the rest.</summary>
    [Theory]
    [InlineData(3, 1f + 0.35f * 0.5714f)]
    [InlineData(5, 1f + 0.35f * 0.9524f)]
    [InlineData(9, 1f + 0.35f * 0.6154f)]
    [InlineData(13, 1f + 0.35f * 0.2051f)]
    public void The_pop_rises_quickly_and_settles_slowly(int frames, float scale)
    {
        // The expected sizes fit a pop of 15 frames that peaks at 5.25: frame 3 is 3 / 5.25 =
        // 0.5714 of the way up, and frame 9 has 6 / 9.75 = 0.6154 still to lose.
        var engine = new GameEngine();
        var score = new GameObject(engine, "score");
        Label label = score.AddComponent<Label>();
        Animator animator = score.AddComponent<Animator>();
        engine.RunFrame();

        animator.Play("NewScore");
        for (int i = 0; i < frames; i++)
            engine.RunFrame();

        Assert.Equal(scale, label.drawScale, 3);
    }

    /// <summary>
    /// Steps of 0.02 and 0.07 s do not divide a quarter of a second evenly, so the last step
    /// overshoots the end; the size must still land on exactly 1.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.07f)]
    public void At_any_frame_time_the_pop_ends_at_the_labels_own_size(float frameTime)
    {
        var engine = new GameEngine { FrameDelta = frameTime };
        var score = new GameObject(engine, "score");
        Label label = score.AddComponent<Label>();
        Animator animator = score.AddComponent<Animator>();
        engine.RunFrame();

        animator.Play("NewScore");
        for (int i = 0; i < 30; i++)
            engine.RunFrame();

        Assert.Equal(1f, label.drawScale);
    }
}
