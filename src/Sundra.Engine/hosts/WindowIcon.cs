using Raylib_cs;

namespace Sundra.Engine.Hosts;

/// <summary>
/// The window's icon, which the taskbar and the window switcher show too: every <c>icon-N.png</c> in a folder,
/// each one size of the same picture, so the desktop picks the size it draws without scaling a blur.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Sets the icons found; returns how many. A folder without any leaves the desktop's default.</summary>
    public static unsafe int Set(string folder)
    {
        if (!Directory.Exists(folder))
            return 0;
        string[] files = Directory.GetFiles(folder, "icon-*.png");
        Array.Sort(files, StringComparer.Ordinal);
        var images = new Image[files.Length];
        int count = 0;
        foreach (string file in files)
        {
            Image image = Raylib.LoadImage(file);
            if (image.Data is null)
                continue;
            // The window system takes 8-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images[count++] = image;
        }
        if (count > 0)
        {
            // The pixels are copied before this returns.
            fixed (Image* first = images)
                Raylib.SetWindowIcons(first, count);
        }
        for (int i = 0; i < count; i++)
            Raylib.UnloadImage(images[i]);
        return count;
    }
}
