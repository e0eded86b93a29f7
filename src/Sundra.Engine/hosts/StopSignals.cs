using System.Runtime.InteropServices;

namespace Sundra.Engine.Hosts;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM end the run cleanly: the frame under way finishes, every output is flushed
/// and closed, and the exit code is 128 + the signal's number (130, 143). A second signal while the first
/// is being handled ends the process at once, as usual; so does the first when the run has not begun closing a
/// second after it (something it waited on never answered).
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    private static int _received;
    private static int _closing;

    private readonly PosixSignalRegistration[] _registrations;

    static StopSignals() => ClassState.OnReset(() =>
    {
        Volatile.Write(ref _received, 0);
        Volatile.Write(ref _closing, 0);
    });

    /// <summary>The run is closing its outputs: a signal's deadline no longer applies.</summary>
    public static void Closing() => Volatile.Write(ref _closing, 1);

    private StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, context => OnSignal(context, InterruptExitCode, Environment.Exit)),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => OnSignal(context, TerminateExitCode, Environment.Exit)),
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

    // Runs on a thread of its own: only the flag is touched here, and a deadline set that ends the process by
    // exit when the run has not begun closing by then.
    internal static void OnSignal(PosixSignalContext context, int exitCode, Action<int> exit)
    {
        if (Interlocked.CompareExchange(ref _received, exitCode, 0) != 0)
            return;
        context.Cancel = true;
        var deadline = new Thread(() =>
        {
            Thread.Sleep(Patience);
            if (Volatile.Read(ref _closing) == 0)
                exit(exitCode);
        })
        { IsBackground = true, Name = "stop deadline" };
        deadline.Start();
    }
}
