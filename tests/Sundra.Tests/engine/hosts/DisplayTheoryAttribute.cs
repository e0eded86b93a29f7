using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>A table of tests that open a window: skipped, visibly, where there is no display to open it on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skipping.Skip(this, "no DISPLAY: run the tests under xvfb-run to open a window", test, file);
    }
}
