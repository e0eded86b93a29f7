namespace Sundra.Tests;

/// <summary>A test that presses real keys in a window: it needs a display and xdotool, and says so when either is missing.</summary>
public sealed class KeyPressFactAttribute : FactAttribute
{
    public KeyPressFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run the tests under xvfb-run to open a window";
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))))
            Skip = "xdotool is needed to press keys in the window (apt-get install xdotool)";
    }
}
