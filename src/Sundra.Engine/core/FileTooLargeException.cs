namespace Sundra.Engine.Core;

/// <summary>A file longer than the game will read (an endless device, a runaway file).</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string path, long maxBytes)
        : base($"it is larger than {maxBytes / (1024 * 1024)} MB, more than the game reads")
    {
        Path = path;
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public long MaxBytes { get; }
}
