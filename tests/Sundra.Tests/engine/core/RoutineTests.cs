
/*
 * Tests routines, which are iterators that yield Wait values, and delayed calls of operations by
 * name. Running supplies an engine with one probe that has already been through a frame, and
 * Record is the routine that notes the frame number each time it resumes. The tests advance the
 * engine frame by frame and compare the noted numbers, with a frame lasting 1/60 second. They also
 * cover how disabling, destroying and cancelling end pending work.
 */
namespace Sundra.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// The one frame run here gets the probe's start step out of the way before a test begins.
    /// </summary>
    private static (GameEngine Engine, Probe Probe) Running()
    {
        var engine = new GameEngine();
        Probe probe = new GameObject(engine, "p").AddComponent<Probe>();
        engine.RunFrame();
        return (engine, probe);
    }

    private static void RunFrames(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.RunFrame();
    }

    /// <summary>
    /// As an iterator it does nothing until first advanced. It notes the frame once before waiting
    /// and once after each wait, so times: 2 leaves three entries.
    /// </summary>
    private static IEnumerator<Wait> Record(GameEngine engine, List<long> frames, Wait wait, int times = 1)
    {
        frames.Add(engine.Time.Frame);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(engine.Time.Frame);
        }
    }

    [Fact]
    public void The_first_part_runs_inside_StartRoutine()
    {
        (GameEngine engine, Probe probe) = Running();
        var frames = new List<long>();

        probe.StartRoutine(Record(engine, frames, Wait.NextFrame));

        // No frame has run since StartRoutine, so the entry can only come from inside that call.
        Assert.Equal([engine.FrameCount], frames);
    }

    /// <summary>
    /// A negative number stands for Wait.NextFrame. The others are seconds at 60 frames each: 0.2
    /// gives 12 frames, and 0 still waits for one.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.2f, 12)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void A_wait_resumes_on_the_first_frame_its_time_has_passed_and_never_the_same_frame(float seconds, long frames)
    {
        (GameEngine engine, Probe probe) = Running();
        RunFrames(engine, 7);
        var seen = new List<long>();
        probe.onUpdate = p =>
        {
            if (p.Owner.Engine.FrameCount == 10)
                p.StartRoutine(Record(engine, seen, seconds < 0 ? Wait.NextFrame : Wait.Seconds(seconds), times: 2));
        };

        // Frames 0 to 7 have run already, so this goes up to frame 2 * frames + 17, beyond the
        // last expected entry.
        RunFrames(engine, 2 * (int)frames + 10);

        // The second wait counts from the frame of the first resume. For 0.2 seconds the entries
        // are 10, 22 and 34.
        Assert.Equal([10, 10 + frames, 10 + 2 * frames], seen);
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        (GameEngine engine, Probe probe) = Running();
        var seen = new List<long>();
        probe.StartRoutine(Record(engine, seen, Wait.NextFrame, times: 100));
        RunFrames(engine, 3);

        probe.Owner.Destroy();
        RunFrames(engine, 3);

        // One entry from StartRoutine and three from the frames before the destroy, with none
        // added by the three frames after it.
        Assert.Equal(4, seen.Count);
        Assert.Equal(0, engine.Routines.ActiveCount);
    }

    [Fact]
    public void A_routine_ends_when_its_component_is_disabled_and_stays_ended_after_enabling()
    {
        (GameEngine engine, Probe probe) = Running();
        var seen = new List<long>();
        probe.StartRoutine(Record(engine, seen, Wait.NextFrame, times: 100));
        RunFrames(engine, 2);

        probe.Enabled = false;
        RunFrames(engine, 2);
        probe.Enabled = true;
        RunFrames(engine, 2);

        // One entry at the start plus two frames. Enabling the component again must not revive the
        // old routine.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_delayed_call_runs_its_operation_once_when_the_time_has_come()
    {
        (GameEngine engine, Probe probe) = Running();
        var calls = new List<long>();
        probe.Define("Fire", () => calls.Add(engine.FrameCount));

        probe.Invoke("Fire", 0.5f);
        long from = engine.FrameCount;
        // Runs far past frame 30, so a call that repeated would show up as extra entries.
        RunFrames(engine, 100);

        Assert.Equal([from + 30], calls);
    }

    [Fact]
    public void A_delayed_call_of_an_unknown_operation_fails_at_once()
    {
        (_, Probe probe) = Running();
        // The name is looked up when Invoke is called, not when the delay runs out, so the error
        // reaches the caller.
        var e = Assert.Throws<InvalidOperationException>(() => probe.Invoke("Nope", 1f));
        Assert.Contains("'Nope'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_delayed_call_dies_with_its_object_and_with_CancelInvoke()
    {
        (GameEngine engine, Probe probe) = Running();
        Probe other = new GameObject(engine, "o").AddComponent<Probe>();
        int calls = 0;
        probe.Define("Fire", () => calls++);
        other.Define("Fire", () => calls++);
        probe.Invoke("Fire", 0.1f);
        other.Invoke("Fire", 0.1f);

        probe.CancelInvoke();
        other.Owner.Destroy();
        // Both calls would be due after 6 frames, so 20 frames give either of them ample time to
        // run wrongly.
        RunFrames(engine, 20);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Cancelling_inside_a_delayed_call_does_not_delay_another_due_call()
    {
        (GameEngine engine, Probe probe) = Running();
        Probe other = new GameObject(engine, "o").AddComponent<Probe>();
        Probe third = new GameObject(engine, "t").AddComponent<Probe>();
        var calls = new List<(string, long)>();
        other.Define("Noop", () => { });
        probe.Define("Fire", () =>
        {
            calls.Add(("probe", engine.FrameCount));
            // Removes a pending call while the engine is working through the due ones. A removal
            // that shifted the others could make the loop skip third until the next frame.
            other.CancelInvoke();
        });
        third.Define("Fire", () => calls.Add(("third", engine.FrameCount)));
        // The longer delay keeps this call pending when probe fires, so that CancelInvoke has
        // something to remove.
        other.Invoke("Noop", 0.5f);
        probe.Invoke("Fire", 0.1f);
        third.Invoke("Fire", 0.1f);
        // 0.1 seconds at 60 frames per second is 6 frames. The run lasts 10, so a late call is
        // recorded with its wrong frame and not merely missed.
        long due = engine.FrameCount + 6;

        RunFrames(engine, 10);

        Assert.Equal([("probe", due), ("third", due)], calls);
    }
}
