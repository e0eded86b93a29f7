namespace Sundra.Platform;

/// <summary>
/// Reads whole files the game only ever expects to be small (scenes, preferences, replays, settings).
/// A file over the limit, or one that never ends (<c>/dev/zero</c>), is refused instead of filling memory.
/// </summary>
public static class LimitedFile
{
    public const int DefaultLimit = 16 * 1024 * 1024;

    /// <summary>The whole file; <see cref="FileTooLargeException"/> once more than <paramref name="limit"/> bytes have been read.</summary>
    public static byte[] ReadAllBytes(string path, int limit = DefaultLimit)
    {
        // The length a device or pipe reports says nothing, so read and count.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        long known = stream.CanSeek ? stream.Length : 0;
        var buffer = new byte[(int)Math.Min(Math.Max(known + 1, 4096), (long)limit + 1)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > limit)
                    throw new FileTooLargeException(limit);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)limit + 1));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
                break;
            filled += read;
        }
        if (filled > limit)
            throw new FileTooLargeException(limit);
        Array.Resize(ref buffer, filled);
        return buffer;
    }
}
