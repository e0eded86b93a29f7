using System.Runtime.InteropServices;

namespace Sundra.Engine.Hosts;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM end the run cleanly: the frame under way finishes, every output is flushed
/// and closed, and the exit code is 128 + the signal's number (130, 143). A second signal while the first
/// is being handled ends the process at once, as usual.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private static int _received;

    private readonly PosixSignalRegistration[] _registrations;

    static StopSignals() => ClassState.OnReset(() => Volatile.Write(ref _received, 0));

    private StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => OnSignal(context, InterruptExitCode)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => OnSignal(context, TerminateExitCode)),
        ];
    }

    /// <summary>The exit code a signal asked for, or null while none has come.</summary>
    public static int? Received => Volatile.Read(ref _received) is int code and not 0 ? code : null;

    /// <summary>Starts listening; the game loop asks <see cref="Received"/> at the end of each frame.</summary>
    public static StopSignals Listen() => new();

    /// <summary>Ends the engine's run at the end of a frame once a signal has come.</summary>
    public static void StopAtFrameEnd(GameEngine engine) => engine.FrameEnded += () =>
    {
        if (Received is int code)
            engine.Quit(code);
    };

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
            registration.Dispose();
    }

    // Runs on a thread of its own: only the flag is touched here.
    private static void OnSignal(PosixSignalContext context, int exitCode)
    {
        if (Interlocked.CompareExchange(ref _received, exitCode, 0) == 0)
            context.Cancel = true;
    }
}
