using System.Runtime.CompilerServices;

namespace Sundra.Tests;

/// <summary>A test that presses real keys in a window: it needs a display and xdotool, and says so when either is missing.</summary>
public sealed class KeyPressFactAttribute : FactAttribute
{
    public KeyPressFactAttribute([CallerMemberName] string test = "", [CallerFilePath] string file = "")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skipping.Skip(this, "no DISPLAY: run the tests under xvfb-run to open a window", test, file);
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))))
            Skipping.Skip(this, "xdotool is needed to press keys in the window (apt-get install xdotool)", test, file);
    }
}
