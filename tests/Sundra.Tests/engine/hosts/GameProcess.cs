using System.Diagnostics;
using System.Text;

namespace Sundra.Tests;

/// <summary>The built game run as a process of its own, for what only a process shows: signals, closed streams.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(_stdout, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_stderr, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Stdout
    {
        get
        {
            lock (_stdout)
                return _stdout.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
                return _stderr.ToString();
        }
    }

    /// <summary>The data and documents folder of every game started here, one for the whole test run.</summary>
    private static readonly string TestData = MakeTestData();

    private static string MakeTestData()
    {
        string folder = Directory.CreateTempSubdirectory("sundra-test-data-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>; with <paramref name="closeStderr"/> it runs with no stderr at all,
    /// and <paramref name="environment"/> sets variables of its own; <paramref name="asNobody"/> runs it as the
    /// user nobody, for what the file modes shut out (root may read anything). With <paramref name="defaultInterrupt"/>
    /// it starts with SIGINT at its default disposition, whatever it is here: a shell's background job ignores SIGINT,
    /// its children inherit that, and the runtime then leaves it ignored. <paramref name="redirect"/> is a shell
    /// redirection of its own, to close or fill standard output.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, bool closeStderr = false, IReadOnlyDictionary<string, string>? environment = null,
        bool asNobody = false, string? workingFolder = null, bool defaultInterrupt = false, string? redirect = null)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Sundra.dll");
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? "",
        };
        if (asNobody)
        {
            info.FileName = "setpriv";
            foreach (string a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", DotNet() })
                info.ArgumentList.Add(a);
            info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        else if (closeStderr || redirect is not null)
        {
            info.FileName = "/bin/sh";
            foreach (string a in new[] { "-c", $"exec \"$0\" \"$@\" {(closeStderr ? "2>&- " : "")}{redirect}", DotNet() })
                info.ArgumentList.Add(a);
        }
        else if (defaultInterrupt)
        {
            info.FileName = "env";
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add(DotNet());
        }
        else
        {
            info.FileName = DotNet();
        }
        // A game played to its end keeps its replays: never in the data folder of whoever runs the tests.
        info.Environment["XDG_DATA_HOME"] = TestData;
        info.Environment["XDG_DOCUMENTS_DIR"] = TestData;
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        info.ArgumentList.Add(game);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Sends a signal by its name (TERM, INT).</summary>
    public void Signal(string name)
    {
        using Process kill = Process.Start("kill", ["-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    /// <summary>The exit code; a run that does not end in time is killed and the test fails.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {timeout.TotalSeconds} s; stderr: {Stderr}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private static void Append(StringBuilder text, string? line)
    {
        if (line is null)
            return;
        lock (text)
            text.Append(line).Append('\n');
    }

    private static string DotNet()
    {
        string? host = Environment.ProcessPath;
        return host is not null && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
    }
}
