
namespace Sundra.Tests;

/// <summary>
/// Runs of <see cref="Program.Main"/> inside a test: the console captured, a scratch folder for the files a run
/// writes, and everything class-wide torn down afterwards.
/// </summary>
public sealed class ProgramSandbox : IDisposable
{
    private readonly TextWriter _stderr = Console.Error;
    private readonly TextWriter _stdout = Console.Out;
    private readonly string? _data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _documents = Environment.GetEnvironmentVariable("XDG_DOCUMENTS_DIR");

    public ProgramSandbox(string name)
    {
        Folder = Directory.CreateTempSubdirectory($"sundra-{name}-").FullName;
        Console.SetError(Err);
        Console.SetOut(Out);
        // A game played to its end keeps its replays: here, never in the data folder of whoever runs the tests.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Folder, "data-home"));
        Environment.SetEnvironmentVariable("XDG_DOCUMENTS_DIR", Path.Combine(Folder, "documents"));
    }

    public string Folder { get; }
    public StringWriter Err { get; } = new();
    public StringWriter Out { get; } = new();

    public string PathOf(string file) => Path.Combine(Folder, file);

    public void Dispose()
    {
        Console.SetError(_stderr);
        Console.SetOut(_stdout);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _data);
        Environment.SetEnvironmentVariable("XDG_DOCUMENTS_DIR", _documents);
        ClassState.ResetAll();
        Directory.Delete(Folder, recursive: true);
    }
}
