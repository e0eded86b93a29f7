
namespace Sundra.Tests;

/// <summary>
/// Runs of <see cref="Program.Main"/> inside a test: the console captured, a scratch folder for the files a run
/// writes, and everything class-wide torn down afterwards.
/// </summary>
public sealed class ProgramSandbox : IDisposable
{
    private readonly TextWriter _stderr = Console.Error;
    private readonly TextWriter _stdout = Console.Out;

    public ProgramSandbox(string name)
    {
        Folder = Directory.CreateTempSubdirectory($"sundra-{name}-").FullName;
        Console.SetError(Err);
        Console.SetOut(Out);
    }

    public string Folder { get; }
    public StringWriter Err { get; } = new();
    public StringWriter Out { get; } = new();

    public string PathOf(string file) => Path.Combine(Folder, file);

    public void Dispose()
    {
        Console.SetError(_stderr);
        Console.SetOut(_stdout);
        ClassState.ResetAll();
        Directory.Delete(Folder, recursive: true);
    }
}
