namespace Sundra.Engine.Scene;

/// <summary>A scene file that cannot be loaded; the message reads <c>file:line:column: problem</c>.</summary>
public sealed class SceneFileException(string file, long line, long column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    public string File { get; } = file;
    public long Line { get; } = line;
    public long Column { get; } = column;
    public string Problem { get; } = problem;
}
