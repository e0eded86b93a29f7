using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>A soak test that runs the built game on damaged input files, named by an environment variable; skipped, and says so, without it.</summary>
public sealed class FuzzFactAttribute : FactAttribute
{
    public const string Variable = "SUNDRA_FUZZ_GAME";

    public FuzzFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skipping.Skip(this, $"set {Variable} to the built game (Sundra.dll) to run it on damaged scene and replay files", test, file);
    }
}
