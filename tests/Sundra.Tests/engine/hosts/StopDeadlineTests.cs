/*
 * Tests the deadline that StopSignals sets on a first signal by calling its handler directly, with
 * no real signal sent. The callback given to OnSignal stands where the process would be ended, so
 * the tests can see whether and with which code that happens.
 */
using System.Runtime.InteropServices;

namespace Sundra.Tests;

/// <summary>A first signal ends the process within a second even when the run is stuck where no frame ends.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class StopDeadlineTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void A_run_that_has_not_begun_closing_a_second_after_a_signal_is_ended_with_the_signal_s_code()
    {
        int exitedWith = 0;
        // The callback may come from another thread, so the test waits on this event instead of
        // reading the code at once.
        using var exited = new ManualResetEventSlim();
        var context = new PosixSignalContext(PosixSignal.SIGTERM);

        StopSignals.OnSignal(context, StopSignals.TerminateExitCode, code =>
        {
            exitedWith = code;
            exited.Set();
        });

        // Cancel being set stops the runtime from ending the process itself, which gives the run
        // time to close.
        Assert.True(context.Cancel);
        Assert.Equal(StopSignals.TerminateExitCode, StopSignals.Received);
        Assert.True(exited.Wait(TimeSpan.FromSeconds(30)), "nothing ended the stuck run");
        Assert.Equal(StopSignals.TerminateExitCode, exitedWith);
    }

    [Fact]
    public void A_run_that_began_closing_is_left_to_close_its_outputs()
    {
        int exits = 0;
        var context = new PosixSignalContext(PosixSignal.SIGINT);

        StopSignals.OnSignal(context, StopSignals.InterruptExitCode, _ => Interlocked.Increment(ref exits));
        StopSignals.Closing();
        // Half a second past the one-second deadline, so an exit that was still pending would have
        // been counted.
        Thread.Sleep(1500);

        Assert.Equal(0, Volatile.Read(ref exits));
        Assert.Equal(StopSignals.InterruptExitCode, StopSignals.Received);
    }
}
