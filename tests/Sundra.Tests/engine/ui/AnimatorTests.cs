
/*
 * Plays the NewScore state on a label and steps frames until its scale is back at exactly 1,
 * checking the height of the pop and its length of 10 to 20 frames.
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
        // The limit of 60 ends the loop if the label never settles; a label that had not moved
        // after one frame would leave at once and fail the range check on frames.
        while (frames < 60)
        {
            engine.RunFrame();
            frames++;
            peak = MathF.Max(peak, label.drawScale);
            if (label.drawScale == 1f)
                break;
        }

        Assert.Equal("NewScore", animator.CurrentState);
        Assert.InRange(peak, 1.2f, animator.popScale);
        Assert.Equal(1f, label.drawScale);
        Assert.InRange(frames, 10, 20);
    }
}
