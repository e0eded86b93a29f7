using System.Runtime.InteropServices;

namespace Sundra.Engine.Hosts;

/// <summary>
/// Raylib goes on after a window it could not make (no display, a display that refused the connection) and
/// crashes the process, uncatchably, in its first GL call: through pointers left from an earlier window into a
/// GL library that closing that window unloaded, or through none at all. So around each window: the display is
/// asked first, a few times, whether it takes a connection and has GL; that connection stays open while the
/// window opens (a busy X server now and then refuses a connection that follows a closed one at once); and the
/// GL library stays loaded for the rest of the process, which leaves a stale pointer harmless and makes a
/// failed window something to try again.
/// </summary>
internal static partial class NativeDisplay
{
    private const int Tries = 20;
    private const int PauseMs = 25;

    // The names the window library itself loads GL by, in its order.
    private static readonly string[] GlLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    /// <summary>
    /// Whether a window may be asked for; false, with the reason logged, where it surely cannot be made. Once
    /// true, <see cref="Release"/> <paramref name="held"/> after the window is open.
    /// </summary>
    public static bool Ready(out nint held)
    {
        held = 0;
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            for (int i = 0; i < Tries && held == 0; i++)
            {
                if (i > 0)
                    Thread.Sleep(PauseMs);
                held = XOpenDisplay(0);
            }
            if (held == 0)
            {
                Log.Write("the display does not take a connection");
                return false;
            }
            if (XQueryExtension(held, "GLX", out _, out _, out _) == 0)
            {
                Log.Write("the display has no GL (GLX)");
                Release(held);
                held = 0;
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library here: the window library finds its own way, or fails as it does.
            return true;
        }
        KeepGlLoaded();
        return true;
    }

    public static void Release(nint held)
    {
        // XCloseDisplay always returns 0: there is nothing to check.
        if (held != 0)
            _ = XCloseDisplay(held);
    }

    /// <summary>Between two tries at a window: the display's moment to let go of the failed one's connection.</summary>
    public static void Pause() => Thread.Sleep(PauseMs * 4);

    // Each load only counts up the library's references: it is never unloaded again, and nothing is kept here.
    private static void KeepGlLoaded()
    {
        foreach (string name in GlLibraries)
            if (NativeLibrary.TryLoad(name, out _))
                return;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
}
