using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>
/// A test that needs a sound server: skipped, visibly, where no PulseAudio server answers (CI starts one with a
/// null sink; see .ci/run).
/// </summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (!ServerRuns())
            Skipping.Skip(this, "no PulseAudio server: start one with a null sink to hear the game (see .ci/run)", test, file);
    }

    public static bool ServerRuns()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "pulse", "native"));
    }
}
