/*
 * Reads the .ico file by hand and compares each image in it with the PNG of the same size beside
 * it. The test walks the directory at the head of the file, then compares the largest image byte
 * for byte and hands the others to AssertBitmapIs.
 */
using System.Buffers.Binary;

namespace Sundra.Tests;

/// <summary>The Windows executable's icon file holds the same drawing as the window's icons, size for size.</summary>
public sealed class IconFileTests
{
    private static string Icons => Path.Combine(AppContext.BaseDirectory, "assets", "icon");

    [Fact]
    public void The_ico_holds_each_size_of_the_window_icons_pixel_for_pixel()
    {
        byte[] ico = File.ReadAllBytes(Path.Combine(Icons, "sundra.ico"));
        Assert.Equal([0, 1], new[] { BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) });
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Directory entries are 16 bytes each after a 6-byte header, so the third starts at
            // 38.
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes it as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            byte[] image = ico.AsSpan(offset, length).ToArray();
            string png = Path.Combine(Icons, $"icon-{size}.png");
            if (size == 256)
                Assert.Equal(File.ReadAllBytes(png), image);
            else
                AssertBitmapIs(PngImage.Load(png), image, size);
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 256], sizes);
    }

    /// <summary>A 32-bit icon bitmap: a header, BGRA rows from the bottom, then the mask.</summary>
    private static void AssertBitmapIs(PngImage expected, byte[] bitmap, int size)
    {
        // The header gives twice the height because it counts the mask's rows too.
        Assert.Equal((size, size * 2, 32), (BinaryPrimitives.ReadInt32LittleEndian(bitmap.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(bitmap.AsSpan(8)),
            (int)BinaryPrimitives.ReadUInt16LittleEndian(bitmap.AsSpan(14))));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows are stored bottom up after 40 header bytes: at size 16, the top left pixel
                // is at 40 + 4 * 240 = 1000.
                int at = 40 + 4 * ((size - 1 - y) * size + x);
                Assert.Equal(expected.At(x, y), (bitmap[at + 2], bitmap[at + 1], bitmap[at], bitmap[at + 3]));
            }
        }
    }
}
