
/*
 * Tests the static Log: whole, ordered lines under concurrent writing, and the choice of which
 * lines reach the console. Each test directs the log to a file in its own temporary folder,
 * writes, calls ClassState.ResetAll and only then reads the file back. Log settings and
 * Console.Error are shared by the whole process, so they are put back afterwards.
 */
namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-log-").FullName;

    /// <summary>
    /// The reset comes first so that the log is finished with its file before the folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole_and_in_each_threads_order()
    {
        const int Threads = 8;
        const int Lines = 400;
        string path = Path.Combine(_folder, "log.txt");
        Log.ToStderr = false;
        Log.OpenFile(path);
        var heard = new List<string>();
        // List.Add does not support concurrent calls, so this listener relies on Log calling it
        // for one line at a time.
        Log.AddListener(heard.Add);
        string padding = new('x', 300);

        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // A for loop has one variable t that closures share, so each thread needs its own copy
            // to keep its number.
            int id = t;
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < Lines; i++)
                    Log.Write($"thread {id} line {i} {padding}");
            });
        }
        foreach (Thread w in workers)
            w.Start();
        foreach (Thread w in workers)
            w.Join();
        ClassState.ResetAll();

        string[] written = File.ReadAllLines(path);
        // The listener must hear the lines in the same order as the file receives them.
        Assert.Equal(heard, written);
        Assert.Equal(Threads * Lines, written.Length);
        var next = new int[Threads];
        foreach (string line in written)
        {
            string[] parts = line.Split(' ');
            Assert.Equal(5, parts.Length);
            Assert.Equal(padding, parts[4]);
            int id = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // Holds the next line number due from each thread. Threads may interleave freely, but
            // a lost, repeated or swapped line within one thread breaks the count.
            Assert.Equal(next[id]++, int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Muting wins over verbose, as the third case shows. The bar stands for a line end in the
    /// expected text.
    /// </summary>
    [Theory]
    [InlineData(false, false, "warning|")]
    [InlineData(false, true, "info|warning|")]
    [InlineData(true, true, "")]
    public void The_console_gets_warnings_and_informational_lines_only_when_verbose(bool muted, bool verbose, string expected)
    {
        string path = Path.Combine(_folder, "all.txt");
        TextWriter stderr = Console.Error;
        var console = new StringWriter();
        Console.SetError(console);
        try
        {
            Log.ToStderr = !muted;
            Log.Verbose = verbose;
            Log.OpenFile(path);
            Log.Info("info");
            Log.Write("warning");
            ClassState.ResetAll();
        }
        finally
        {
            Console.SetError(stderr);
        }

        string shown = console.ToString().Replace(Environment.NewLine, "|", StringComparison.Ordinal);
        Assert.Equal(expected, shown);
        // The file receives both lines in each case, whatever the console settings are.
        Assert.Equal(["info", "warning"], File.ReadAllLines(path));
    }
}
