/*
 * Checks that a file is read whole up to a byte limit and refused with an exception beyond it.
 * Test files go to a temporary folder that lasts for one test case.
 */
using Sundra.Platform;

namespace Sundra.Tests;

public sealed class LimitedFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-limited-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(5000, 10_000)]
    [InlineData(10_000, 10_000)]
    public void A_file_within_the_limit_is_read_whole(int size, int limit)
    {
        string path = Path.Combine(_folder, "f");
        // The pattern repeats only every 256 bytes, so content shifted by a few bytes would not
        // compare equal.
        byte[] content = Enumerable.Range(0, size).Select(static i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, content);

        Assert.Equal(content, LimitedFile.ReadAllBytes(path, limit));
    }

    [Theory]
    [InlineData(11, 10)]
    [InlineData(10_001, 10_000)]
    [InlineData(50_000, 4096)]
    public void A_file_over_the_limit_is_refused(int size, int limit)
    {
        string path = Path.Combine(_folder, "f");
        File.WriteAllBytes(path, new byte[size]);

        var e = Assert.Throws<FileTooLargeException>(() => LimitedFile.ReadAllBytes(path, limit));
        Assert.Equal($"the file is larger than {limit} bytes", e.Message);
    }

    [Fact]
    public void An_endless_file_is_refused_at_the_limit()
    {
        if (!File.Exists("/dev/zero"))
            return;

        // The device never reaches an end, so the read must stop by itself once the default limit,
        // reported as 16 MB, is passed.
        var e = Assert.Throws<FileTooLargeException>(() => LimitedFile.ReadAllBytes("/dev/zero"));
        Assert.Equal("the file is larger than 16 MB", e.Message);
    }
}
