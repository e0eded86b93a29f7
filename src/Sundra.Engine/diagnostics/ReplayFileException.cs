namespace Sundra.Engine.Diagnostics;

/// <summary>A replay file that cannot be played: the message names the file and the line.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string path, int line, string problem)
        : base($"{path}, line {line}: {problem}")
    {
        FilePath = path;
        Line = line;
    }

    public string FilePath { get; }
    public int Line { get; }
}
