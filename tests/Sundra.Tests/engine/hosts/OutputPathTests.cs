/*
 * Checks how the program treats the paths that a command line names. A path that cannot serve is
 * refused with exit code 2 and one line on stderr, a run that fails to start leaves existing files
 * alone, and a run that starts replaces them. The constructor plants the awkward files, links and
 * pipes in a scratch folder, and the theory's rows name them with {} standing for that folder.
 * Runs go through Program in this process with the console captured by the sandbox, except the one
 * without a display, which starts a separate process. The listing PlantOutputs returns is what
 * AssertOutputsKept later compares with.
 */
using System.Diagnostics;

namespace Sundra.Tests;

/// <summary>
/// Tests of one xUnit collection do not run side by side. These need that, because the sandbox
/// swaps the console writers and environment variables of the whole process.
/// </summary>
[Collection(ClassStateCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutputPathTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so each starts with its own
    /// folder. Field initializers run before the constructor's body, so the folder exists when the
    /// planting begins.
    /// </summary>
    private readonly ProgramSandbox _run = new("outputs");

    public OutputPathTests()
    {
        Directory.CreateDirectory(_run.PathOf("folder"));
        // The word "kept" is the marker that later assertions read back to show that a run did not
        // touch the file.
        File.WriteAllText(_run.PathOf("taken"), "kept");
        File.WriteAllText(_run.PathOf("recorded.replay"), "kept");
        File.WriteAllText(_run.PathOf("scene.json"), "kept");
        // This link has a different name from its target, so only a check that follows links sees
        // the two as one file.
        File.CreateSymbolicLink(_run.PathOf("link-to-taken"), _run.PathOf("taken"));
        File.CreateSymbolicLink(_run.PathOf("link-to-device"), "/dev/null");
        // Opening a named pipe with nobody at its other end blocks, so a run that opened one of
        // these instead of looking at its kind would hang rather than print its line.
        Run("mkfifo", _run.PathOf("pipe"), _run.PathOf("pipe.json"));
        // Other names for one file: a hard link, a linked folder, a link that loops.
        Run("ln", _run.PathOf("taken"), _run.PathOf("taken-hard"));
        // The link leads back to its own folder, so {}/d/new.jsonl and {}/new.jsonl are one place
        // even though no such file exists yet.
        File.CreateSymbolicLink(_run.PathOf("d"), ".");
        // The link is its own target, so following it never reaches a file and the system gives up
        // with an error.
        File.CreateSymbolicLink(_run.PathOf("loop"), _run.PathOf("loop"));
        File.WriteAllText(_run.PathOf("ro.json"), "kept");
        // The text goes in first: once the write bits are gone, a write could be refused.
        File.SetUnixFileMode(_run.PathOf("ro.json"), UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>
    /// The exit code is asserted here so that a failed helper shows up as a failed setup, not as a
    /// puzzling message mismatch later on.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using Process run = Process.Start(program, args)!;
        run.WaitForExit();
        Assert.Equal(0, run.ExitCode);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// In the rows about one file under two names, the message quotes the path of the option given
    /// second: "--trace {}/taken --record {}/taken-hard" reports taken-hard. /proc/self/root is a
    /// link to the root folder, so putting it before an absolute path gives one more spelling of
    /// the same file.
    /// </summary>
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
    [InlineData("--trace {}/taken --record {}/taken-hard", "--trace and --record name the same file '{}/taken-hard'")]
    [InlineData("--record {}/taken --log {}/taken-hard", "--record and --log name the same file '{}/taken-hard'")]
    [InlineData("--replay {}/d/recorded.replay --stats {}/recorded.replay", "--replay and --stats name the same file '{}/recorded.replay'")]
    [InlineData("--trace {}/d/new.jsonl --record {}/new.jsonl", "--trace and --record name the same file '{}/new.jsonl'")]
    [InlineData("--trace {}/taken --stats /proc/self/root{}/taken", "--trace and --stats name the same file '/proc/self/root{}/taken'")]
    [InlineData("--prefs {}/taken-hard --stats {}/taken", "--prefs and --stats name the same file '{}/taken'")]
    [InlineData("--prefs {}/loop", "--prefs cannot write '{}/loop': it cannot be used: too many levels of links at '{}/loop'")]
    [InlineData("--tidy-scene {}/loop", "--tidy-scene cannot write '{}/loop': too many levels of links at '{}/loop'")]
    [InlineData("--trace {}/loop", "--trace cannot write '{}/loop': too many levels of links at '{}/loop'")]
    [InlineData("--scene {}/pipe.json", "--scene cannot read '{}/pipe.json': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--replay {}/pipe", "--replay cannot read '{}/pipe': it is not a regular file (a device, a pipe or a socket)")]
    [InlineData("--replay {}/folder", "--replay cannot read '{}/folder': it is a folder")]
    [InlineData("--stats {}/ro.json", "--stats cannot write '{}/ro.json': it is read-only")]
    [InlineData("--screenshot {}/ro.json", "--screenshot cannot write '{}/ro.json': it is read-only")]
    [InlineData("--trace {}/ro.json", "--trace cannot write '{}/ro.json': it is read-only")]
    [InlineData("--record {}/ro.json", "--record cannot write '{}/ro.json': it is read-only")]
    [InlineData("--log {}/ro.json", "--log cannot write '{}/ro.json': it is read-only")]
    [InlineData("--tidy-scene {}/ro.json", "--tidy-scene cannot write '{}/ro.json': it is read-only")]
    public void An_output_that_cannot_be_written_stops_the_run_before_it_starts_with_one_line(string args, string message)
    {
        // Each with the options it would run with, so that only the path is wrong.
        string[] run = args.StartsWith("--tidy-scene", StringComparison.Ordinal) ? []
            : args.StartsWith("--screenshot", StringComparison.Ordinal) ? ["--frames", "5"]
            : ["--headless", "--frames", "5"];
        // The folder is filled in before the split at spaces, so it must hold no space itself. A
        // "--log {}/loop" row would thus become --headless, --frames, 5, --log and the full path.
        string[] argv = [.. run, .. args.Replace("{}", _run.Folder).Split(' ')];
        // Sorted, because a folder listing comes in no promised order and the two listings are
        // compared item by item.
        string[] before = Directory.GetFileSystemEntries(_run.Folder).Order().ToArray();

        int code = Program.Run(argv, out GameEngine? engine);

        Assert.Equal(2, code);
        // Comparing the whole of stderr, newline included, rules out a second line or a stack
        // trace.
        Assert.Equal($"sundra: {message.Replace("{}", _run.Folder)}\n", _run.Err.ToString());
        Assert.Null(engine);
        // The listing catches files added or removed, and the two reads below catch content
        // changed under an unchanged name.
        Assert.Equal(before, Directory.GetFileSystemEntries(_run.Folder).Order().ToArray());
        Assert.Equal("kept", File.ReadAllText(_run.PathOf("taken")));
        Assert.Equal("kept", File.ReadAllText(_run.PathOf("ro.json")));
        // Some rows name the device itself. A run that renamed a finished file over it could, with
        // enough rights, leave an ordinary file in its place.
        Assert.Equal(FileKind.Special, SafeFile.KindOf("/dev/null"));
    }

    [Fact]
    public void A_default_preferences_file_that_is_a_link_looping_on_itself_is_refused_in_one_line()
    {
        // No --prefs is passed in this test, so the program works out the path itself from
        // XDG_CONFIG_HOME, which leads to sundra/prefs.json below this folder.
        string config = _run.PathOf("config");
        Directory.CreateDirectory(Path.Combine(config, "sundra"));
        string prefs = Path.Combine(config, "sundra", "prefs.json");
        File.CreateSymbolicLink(prefs, prefs);
        string? before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // The variable belongs to the whole process and the sandbox does not restore this one, so
        // the finally block must.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        int code;
        try
        {
            code = Program.Run(["--headless", "--frames", "5", "--scene", "empty"], out _);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }

        Assert.Equal(2, code);
        string line = Assert.Single(_run.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("too many levels of links", line, StringComparison.Ordinal);
        // LinkTarget reads the link without following it, which shows that the link was not
        // replaced by a new preferences file.
        Assert.Equal(prefs, new FileInfo(prefs).LinkTarget);
    }

    [Fact]
    public void A_run_whose_scene_is_bad_leaves_every_output_as_it_was()
    {
        string[] before = PlantOutputs();

        // Every path here is usable and only the scene is wrong, so the run gets past the path
        // checks before it fails.
        int code = Program.Run(["--headless", "--frames", "5", "--scene", "nosuch", .. OutputArgs], out _);

        Assert.Equal(2, code);
        AssertOutputsKept(before);
    }

    [Fact]
    public void A_run_with_no_display_leaves_every_output_as_it_was()
    {
        string[] before = PlantOutputs();

        using GameProcess game = GameProcess.Start(["--frames", "5", .. OutputArgs],
            environment: new Dictionary<string, string> { ["DISPLAY"] = "" });

        // The code is 1 and not 2 because the command line is good and it is the window that
        // cannot open.
        Assert.Equal(1, game.WaitForExit(TimeSpan.FromSeconds(60)));
        AssertOutputsKept(before);
    }

    /// <summary>
    /// The order matters: OutputArgs gives the first to --trace, the second to --record and the
    /// third to --stats.
    /// </summary>
    private static readonly string[] Outputs = ["keep.trace", "keep.rec", "keep.stats"];

    /// <summary>
    /// prefs.json is passed but not planted, so a run that created it would fail the comparison of
    /// listings.
    /// </summary>
    private string[] OutputArgs =>
        ["--prefs", _run.PathOf("prefs.json"), "--trace", _run.PathOf(Outputs[0]), "--record", _run.PathOf(Outputs[1]), "--stats", _run.PathOf(Outputs[2])];

    /// <summary>Files where the run's outputs go, each holding "kept"; what the folder held then.</summary>
    private string[] PlantOutputs()
    {
        foreach (string output in Outputs)
            File.WriteAllText(_run.PathOf(output), "kept");
        // Taken after the writes, so that the planted files count as already there.
        return Directory.GetFileSystemEntries(_run.Folder).Order().ToArray();
    }

    private void AssertOutputsKept(string[] before)
    {
        foreach (string output in Outputs)
            Assert.Equal("kept", File.ReadAllText(_run.PathOf(output)));
        // No temporary file is left beside them either.
        Assert.Equal(before, Directory.GetFileSystemEntries(_run.Folder).Order().ToArray());
    }

    [Fact]
    public void Outputs_of_a_run_that_started_replace_what_stood_there()
    {
        PlantOutputs();

        int code = Program.Run(["--headless", "--frames", "5", "--scene", "empty", .. OutputArgs], out _);

        Assert.Equal(0, code);
        Assert.StartsWith("{\"frame\"", File.ReadAllText(_run.PathOf("keep.trace")), StringComparison.Ordinal);
        // A recording has an end frame only when it was closed properly, so this shows more than
        // that the file was replaced.
        Assert.NotNull(ReplayFile.Load(_run.PathOf("keep.rec")).EndFrame);
        Assert.StartsWith("{", File.ReadAllText(_run.PathOf("keep.stats")), StringComparison.Ordinal);
        // The pattern matches names that begin with a dot and end in .tmp, so no half-finished
        // output may remain.
        Assert.Empty(Directory.GetFiles(_run.Folder, ".*.tmp"));
    }

    [Fact]
    public void A_file_that_stands_where_an_output_goes_is_replaced_and_a_link_is_written_through()
    {
        // The statistics go to the link's path, so they should arrive in the file it points at.
        int code = Program.Main(["--headless", "--frames", "5", "--scene", "empty", "--prefs", _run.PathOf("prefs.json"),
            "--stats", _run.PathOf("link-to-taken"), "--trace", _run.PathOf("trace.jsonl")]);

        Assert.Equal(0, code);
        Assert.StartsWith("{", File.ReadAllText(_run.PathOf("taken")), StringComparison.Ordinal);
        // Renaming a new file over the link would have left "kept" in the target and an ordinary
        // file here.
        Assert.Equal(_run.PathOf("taken"), new FileInfo(_run.PathOf("link-to-taken")).LinkTarget);
    }
}
