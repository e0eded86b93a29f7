/*
 * Starts the real game, waits until its window has an icon property, and compares the icons in it
 * with the PNG files shipped beside the tests. Icons cuts the flat number list that xprop prints
 * into one pixel array per size, and Png turns a file into the same ARGB layout, so the two
 * compare value by value. Preferences go to a temporary folder that Dispose deletes after the
 * test.
 */
using System.Globalization;

namespace Sundra.Tests;

/// <summary>The icon the desktop shows for the game's window, read back from the window system.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class WindowIconTests : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [XpropFact]
    public void The_window_carries_every_size_of_the_games_own_icon_pixel_for_pixel()
    {
        using var game = GameProcess.Start(["--frames", "600", "--prefs", Path.Combine(_folder, "prefs.json")]);
        string window = X11Tools.GameWindow(game);
        // The icon is set just after the window shows.
        string property = "";
        // The format string prints an equals sign before the values, so its presence marks a
        // property that is set. After 20 seconds without one the loop ends, and Icons then fails
        // on parsing text that is no number.
        for (DateTime giveUp = DateTime.UtcNow.AddSeconds(20); !property.Contains('=', StringComparison.Ordinal) && DateTime.UtcNow < giveUp; Thread.Sleep(100))
            property = X11Tools.Run("xprop", "-id", window, "-len", "100000000", "-notype", "-f", "_NET_WM_ICON", "32c", " = $0+\n", "_NET_WM_ICON");
        Dictionary<int, uint[]> icons = Icons(property);

        Assert.Equal(Sizes, icons.Keys.Order());
        foreach (int size in Sizes)
            Assert.Equal(Png(Path.Combine(AppContext.BaseDirectory, "assets", "icon", $"icon-{size}.png"), size), icons[size]);
    }

    /// <summary>The property's icons: width, height, then that many ARGB pixels, one after the other.</summary>
    private static Dictionary<int, uint[]> Icons(string property)
    {
        uint[] values = [.. property[(property.IndexOf('=') + 1)..]
            .Split([',', '\n', ' '], StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture))];
        var icons = new Dictionary<int, uint[]>();
        // An entry takes 2 + width * height values: a 16-pixel icon fills 258, so the next width
        // stands at index 258. A size that comes twice makes Add throw.
        for (int i = 0; i + 2 <= values.Length;)
        {
            int width = (int)values[i], height = (int)values[i + 1];
            Assert.Equal(width, height);
            icons.Add(width, values[(i + 2)..(i + 2 + width * height)]);
            i += 2 + width * height;
        }
        return icons;
    }

    /// <summary>An icon file as ARGB pixels, rows from the top.</summary>
    private static uint[] Png(string path, int size)
    {
        PngImage image = PngImage.Load(path);
        Assert.Equal((size, size), (image.Width, image.Height));
        var pixels = new uint[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                (byte r, byte g, byte b, byte a) = image.At(x, y);
                // Alpha lands in the top byte: a=255, r=1, g=2, b=3 gives 0xFF010203.
                pixels[y * size + x] = (uint)(a << 24 | r << 16 | g << 8 | b);
            }
        }
        return pixels;
    }
}
