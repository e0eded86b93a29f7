namespace Sundra.Tests;

/// <summary>A table of tests that open a window: skipped, visibly, where there is no display to open it on.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run the tests under xvfb-run to open a window";
    }
}
