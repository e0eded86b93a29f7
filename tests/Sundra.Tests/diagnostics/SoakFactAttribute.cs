using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>A test that runs on the trace files of a soak run, named by an environment variable; skipped, and says so, without it.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "SUNDRA_SOAK_DIR";

    public SoakFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skipping.Skip(this, $"set {Variable} to a folder of trace files (*.jsonl) to check them", test, file);
    }
}
