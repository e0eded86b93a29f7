using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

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
        string property = X11Tools.Run("xprop", "-id", window, "-len", "100000000", "-notype", "-f", "_NET_WM_ICON", "32c", " = $0+\n", "_NET_WM_ICON");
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
        for (int i = 0; i + 2 <= values.Length;)
        {
            int width = (int)values[i], height = (int)values[i + 1];
            Assert.Equal(width, height);
            icons.Add(width, values[(i + 2)..(i + 2 + width * height)]);
            i += 2 + width * height;
        }
        return icons;
    }

    /// <summary>An icon file as ARGB pixels: RGBA, 8 bits, every row unfiltered, as tools/draw-icon writes them.</summary>
    private static uint[] Png(string path, int size)
    {
        byte[] file = File.ReadAllBytes(path);
        var data = new MemoryStream();
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string kind = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (kind == "IDAT")
                data.Write(file, at + 8, length);
            at += 12 + length;
        }
        data.Position = 0;
        using var inflated = new ZLibStream(data, CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflated.CopyTo(raw);
        byte[] rows = raw.ToArray();
        Assert.Equal(size * (1 + 4 * size), rows.Length);
        var pixels = new uint[size * size];
        for (int y = 0; y < size; y++)
        {
            int row = y * (1 + 4 * size);
            Assert.Equal(0, rows[row]);
            for (int x = 0; x < size; x++)
            {
                int p = row + 1 + 4 * x;
                pixels[y * size + x] = (uint)(rows[p + 3] << 24 | rows[p] << 16 | rows[p + 1] << 8 | rows[p + 2]);
            }
        }
        return pixels;
    }
}
