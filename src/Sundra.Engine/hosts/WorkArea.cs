/*
 * Finds the usable rectangle of one monitor by calling libX11 or user32 directly, and returns it
 * in desktop pixels. Of picks the query for the running system, clips its answer to the monitor,
 * and falls back to the monitor itself when the query gives nothing. The two queries differ in
 * scope: X11 reports one rectangle for the whole screen, Windows one for the monitor under a given
 * point. No state is kept between calls, so a changed panel or monitor shows up at the next call.
 */
using System.Runtime.InteropServices;

namespace Sundra.Engine.Hosts;

/// <summary>
/// The part of a monitor that windows may use (without panels and task bars), asked of the desktop itself since
/// the window library does not tell it: the X11 root window's work area, or Windows' monitor information. Where
/// neither answers, the whole monitor.
/// </summary>
internal static partial class WorkArea
{
    public static PixelRect Of(PixelRect monitor)
    {
        try
        {
            PixelRect? area = OperatingSystem.IsLinux() ? X11WorkArea() : OperatingSystem.IsWindows() ? WindowsWorkArea(monitor) : null;
            // Clipping cuts the X11 rectangle, which can span several monitors, down to this one:
            // (0, 0, 3840, 1040) against a monitor at (1920, 0, 1920, 1080) gives (1920, 0, 1920,
            // 1040).
            if (area is PixelRect a && Intersect(a, monitor) is PixelRect inside)
                return inside;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return monitor;
    }

    private static PixelRect? Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that only touch share no pixels and give null, so a result has a positive
        // width and height.
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    // The desktop's work area, one for the whole screen (all monitors together); none without a window manager.
    private static unsafe PixelRect? X11WorkArea()
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
            return null;
        try
        {
            // The last argument asks for an existing atom only, so a name no client has registered
            // gives 0 instead of being created.
            nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0)
                return null;
            const nint Cardinal = 6;
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, Cardinal,
                out _, out int format, out nuint count, out _, out nint data);
            if (status != 0 || data == 0)
                return null;
            try
            {
                // A property of another type or with too few values must stop here, before four
                // values are read through the pointer.
                if (format != 32 || count < 4)
                    return null;
                // Format 32 comes as C longs.
                var v = (nint*)data;
                return new PixelRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally
            {
                // XFree and XCloseDisplay return nothing to check (always 1 and 0).
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static PixelRect? WindowsWorkArea(PixelRect monitor)
    {
        const uint DefaultToNearest = 2;
        // The nearest monitor is taken when the centre lies on none, for instance after a monitor
        // was unplugged.
        nint handle = MonitorFromPoint(new Point(monitor.CenterX, monitor.CenterY), DefaultToNearest);
        // Windows reads Size to learn which structure it was handed, so it must be set before the
        // call.
        var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
        if (handle == 0 || GetMonitorInfoW(handle, ref info) == 0)
            return null;
        // Windows gives edges, not sizes: Left 1920 and Right 3840 make a width of 1920.
        return new PixelRect(info.Work.Left, info.Work.Top, info.Work.Right - info.Work.Left, info.Work.Bottom - info.Work.Top);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [StructLayout(LayoutKind.Sequential)]
    private struct Point(int x, int y)
    {
        public int X = x;
        public int Y = y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public int Left, Top, Right, Bottom;
    }

    /// <summary>
    /// Field order and types must match the native structure, since Windows writes into it by
    /// offset.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Box Monitor;
        public Box Work;
        public uint Flags;
    }

    [LibraryImport("user32.dll")]
    private static partial nint MonitorFromPoint(Point point, uint flags);

    [LibraryImport("user32.dll")]
    private static partial int GetMonitorInfoW(nint monitor, ref MonitorInfo info);
}
