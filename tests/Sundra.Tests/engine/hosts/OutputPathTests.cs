/*
 * Checks how Program.Main treats the paths given for its outputs. The constructor fills a sandbox
 * folder with awkward targets: a folder, existing files, links and a pipe. The theory passes bad
 * paths to a run and expects exit code 2, one line on stderr, no engine and an unchanged folder,
 * while the last test shows that an existing file and a link to one are accepted. In the theory's
 * data {} stands for the sandbox folder, whose name differs from run to run.
 */
using System.Diagnostics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class OutputPathTests : IDisposable
{
    private readonly ProgramSandbox _run = new("outputs");

    /// <summary>
    /// xUnit makes a new instance for each theory case, so a case starts from a fresh set of these
    /// files and does not see what another one left.
    /// </summary>
    public OutputPathTests()
    {
        Directory.CreateDirectory(_run.PathOf("folder"));
        File.WriteAllText(_run.PathOf("taken"), "kept");
        File.WriteAllText(_run.PathOf("recorded.replay"), "kept");
        File.WriteAllText(_run.PathOf("scene.json"), "kept");
        // Serves two tests: as an output beside "taken" it must count as the same file, and as an
        // output alone it must be written through.
        File.CreateSymbolicLink(_run.PathOf("link-to-taken"), _run.PathOf("taken"));
        // The link itself lies in an ordinary folder, so the device shows only when the link is
        // followed.
        File.CreateSymbolicLink(_run.PathOf("link-to-device"), "/dev/null");
        using Process fifo = Process.Start("mkfifo", _run.PathOf("pipe"))!;
        // The pipe has to exist before the test lists the folder, or the listings before and after
        // the run could differ.
        fifo.WaitForExit();
    }

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("--trace /", "--trace cannot write '/': it is a folder")]
    [InlineData("--stats {}/no/such/s.json", "--stats cannot write '{}/no/such/s.json': its folder '{}/no/such' does not exist")]
    [InlineData("--record /dev/null", "--record cannot write '/dev/null': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--log {}/link-to-device", "--log cannot write '{}/link-to-device': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--trace {}/pipe", "--trace cannot write '{}/pipe': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--stats {}/folder", "--stats cannot write '{}/folder': it is a folder")]
    [InlineData("--screenshot {}/no/such/shot.png", "--screenshot cannot write '{}/no/such/shot.png': its folder '{}/no/such' does not exist")]
    [InlineData("--prefs {}/folder", "--prefs cannot write '{}/folder': it is a folder")]
    [InlineData("--prefs /dev/null", "--prefs cannot write '/dev/null': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--tidy-scene {}/none.json", "--tidy-scene cannot write '{}/none.json': there is no such file")]
    [InlineData("--tidy-scene /dev/null", "--tidy-scene cannot write '/dev/null': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--trace {}/taken --record {}/taken", "--trace and --record name the same file '{}/taken'")]
    [InlineData("--stats {}/link-to-taken --log {}/taken", "--stats and --log name the same file '{}/taken'")]
    [InlineData("--trace {}/recorded.replay --replay {}/recorded.replay", "--trace and --replay name the same file '{}/recorded.replay'")]
    [InlineData("--log {}/scene.json --scene {}/scene.json", "--log and --scene name the same file '{}/scene.json'")]
    public void An_output_that_cannot_be_written_stops_the_run_before_it_starts_with_one_line(string args, string message)
    {
        // Each with the options it would run with, so that only the path is wrong.
        string[] run = args.StartsWith("--tidy-scene", StringComparison.Ordinal) ? []
            : args.StartsWith("--screenshot", StringComparison.Ordinal) ? ["--frames", "5"]
            : ["--headless", "--frames", "5"];
        // The folder is put in before the split at spaces, so its path must not contain one.
        // "--trace {}/pipe" becomes two arguments, the option and the full path.
        string[] argv = [.. run, .. args.Replace("{}", _run.Folder).Split(' ')];
        // Sorted, because the system promises no order when it lists a folder.
        string[] before = Directory.GetFileSystemEntries(_run.Folder).Order().ToArray();

        int code = Program.Main(argv);

        Assert.Equal(2, code);
        Assert.Equal($"sundra: {message.Replace("{}", _run.Folder)}\n", _run.Err.ToString());
        Assert.Null(GameEngine.Current);
        Assert.Equal(before, Directory.GetFileSystemEntries(_run.Folder).Order().ToArray());
        Assert.Equal("kept", File.ReadAllText(_run.PathOf("taken")));
        // Guards the real device: a run that moved a finished file over the path would have left a
        // regular file there.
        Assert.Equal(FileKind.Special, SafeFile.KindOf("/dev/null"));
    }

    [Fact]
    public void A_file_that_stands_where_an_output_goes_is_replaced_and_a_link_is_written_through()
    {
        int code = Program.Main(["--headless", "--frames", "5", "--scene", "empty", "--prefs", _run.PathOf("prefs.json"),
            "--stats", _run.PathOf("link-to-taken"), "--trace", _run.PathOf("trace.jsonl")]);

        Assert.Equal(0, code);
        Assert.StartsWith("{", File.ReadAllText(_run.PathOf("taken")), StringComparison.Ordinal);
        // LinkTarget is null for a regular file, so this fails if the link itself was replaced
        // instead of the file it points to.
        Assert.Equal(_run.PathOf("taken"), new FileInfo(_run.PathOf("link-to-taken")).LinkTarget);
    }
}
