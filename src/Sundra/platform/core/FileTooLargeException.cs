namespace Sundra.Platform;

/// <summary>A file refused by <see cref="LimitedFile"/> for its size.</summary>
public sealed class FileTooLargeException(int limit)
    : IOException($"the file is larger than {Describe(limit)}")
{
    public int Limit { get; } = limit;

    private static string Describe(int limit) =>
        limit % (1024 * 1024) == 0 ? $"{limit / (1024 * 1024)} MB" : $"{limit} bytes";
}
