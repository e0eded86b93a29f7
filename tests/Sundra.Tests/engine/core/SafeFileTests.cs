/*
 * Exercises SafeFile against real files, links, pipes and devices of a Unix system. Each test case
 * lays out its own temporary folder, calls KindOf, ReadAllBytes or WriteAtomically, and then looks
 * at what is left on disk. The write tests care as much about the files that must stay untouched
 * as about the one written.
 */
using System.Diagnostics;

namespace Sundra.Tests;

public sealed class SafeFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder and
    /// Dispose removes it with all its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-safefile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Theory]
    [InlineData("/dev/null", FileKind.Special)]
    [InlineData("/dev/zero", FileKind.Special)]
    [InlineData("/", FileKind.Folder)]
    [InlineData("plain", FileKind.Regular)]
    [InlineData("link-to-plain", FileKind.Regular)]
    [InlineData("link-to-dev-null", FileKind.Special)]
    [InlineData("pipe", FileKind.Special)]
    [InlineData("nothing", FileKind.Absent)]
    [InlineData("dangling", FileKind.Absent)]
    public void What_stands_at_a_path_is_known_with_links_followed(string name, FileKind expected)
    {
        File.WriteAllText(PathOf("plain"), "x");
        File.CreateSymbolicLink(PathOf("link-to-plain"), PathOf("plain"));
        File.CreateSymbolicLink(PathOf("link-to-dev-null"), "/dev/null");
        File.CreateSymbolicLink(PathOf("dangling"), PathOf("gone"));
        // The wait makes sure the pipe exists before it is examined. Opening a pipe to read
        // normally blocks until a writer comes, so KindOf has to answer without one.
        Process.Start("mkfifo", PathOf("pipe")).WaitForExit();

        Assert.Equal(expected, SafeFile.KindOf(name.StartsWith('/') ? name : PathOf(name)));
    }

    [Fact]
    public void A_read_stops_at_the_limit_for_a_file_one_byte_too_long_and_never_starts_on_an_endless_device()
    {
        File.WriteAllBytes(PathOf("long"), new byte[1025]);
        File.WriteAllBytes(PathOf("fits"), new byte[1024]);

        // The device has no end, so reading up to the limit would report a file too long; the
        // message about its kind shows that it was refused on other grounds.
        var e = Assert.Throws<IOException>(() => SafeFile.ReadAllBytes("/dev/zero", 1024));
        Assert.IsNotType<FileTooLargeException>(e);
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        Assert.Throws<FileTooLargeException>(() => SafeFile.ReadAllBytes(PathOf("long"), 1024));
        Assert.Equal(1024, SafeFile.ReadAllBytes(PathOf("fits"), 1024).Length);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_process_goes_at_the_next_write_and_one_of_a_live_process_stays()
    {
        using Process gone = Process.Start("true")!;
        // Once the process has exited, its id stands for a writer that can no longer finish its
        // file.
        gone.WaitForExit();
        string dead = PathOf($".out.jsonl.{gone.Id}-0123.tmp");
        string live = PathOf($".out.jsonl.{Environment.ProcessId}-4567.tmp");
        // Also carries the dead process's id but belongs to another target, so a write to
        // out.jsonl must leave it alone.
        string other = PathOf($".other.jsonl.{gone.Id}-89ab.tmp");
        foreach (string path in new[] { dead, live, other })
            File.WriteAllText(path, "half");

        SafeFile.WriteAtomically(PathOf("out.jsonl"), "whole"u8);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
        Assert.Equal("whole", File.ReadAllText(PathOf("out.jsonl")));
    }

    [Fact]
    public void A_planted_temporary_file_or_link_is_never_followed_and_a_link_is_written_through_to_its_target()
    {
        string real = PathOf("real.json");
        string victim = PathOf("victim");
        File.WriteAllText(real, "old");
        File.WriteAllText(victim, "untouched");
        File.CreateSymbolicLink(PathOf("link.json"), real);
        // Every name a careless writer might pick, planted as links to a file it must not touch.
        foreach (string planted in new[] { "link.json.tmp", "real.json.tmp", ".real.json.tmp", ".link.json.tmp" })
            File.CreateSymbolicLink(PathOf(planted), victim);

        // Replacing the link itself would leave "old" in real.json and turn link.json into a plain
        // file; the checks below rule out both.
        SafeFile.WriteAtomically(PathOf("link.json"), "new"u8);

        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal("new", File.ReadAllText(real));
        Assert.Equal(real, new FileInfo(PathOf("link.json")).LinkTarget);
        // The planted links end in .tmp too, so entries with a link target are passed over and
        // only a leftover plain file would fail.
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.EndsWith(".tmp", StringComparison.Ordinal) && new FileInfo(f).LinkTarget is null);
    }

    [Theory]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    [InlineData("link-to-dev-null")]
    public void Anything_but_a_regular_file_is_refused_and_left_as_it_is(string name)
    {
        Directory.CreateDirectory(PathOf("folder"));
        File.CreateSymbolicLink(PathOf("link-to-dev-null"), "/dev/null");
        string path = name.StartsWith('/') ? name : PathOf(name);
        // Taken before the attempt, so that a device or folder replaced by a plain file would show
        // as a changed kind.
        FileKind before = SafeFile.KindOf(path);

        Assert.Throws<IOException>(() => SafeFile.WriteAtomically(path, "x"u8));

        Assert.Equal(before, SafeFile.KindOf(path));
        // Searches subfolders as well, since a temporary file could have been left inside
        // "folder".
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
    }
}
