using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sundra.Engine.Core;

/// <summary>What stands at a path, links followed.</summary>
public enum FileKind
{
    Absent,
    Regular,
    Folder,

    /// <summary>A device, a pipe, a socket: nothing the game may read whole or replace.</summary>
    Special,
}

/// <summary>
/// Reading and replacing files without the usual traps: a file replaced by rename must be a regular file
/// or absent (as root, a rename replaces /dev/null as readily as a file); the temporary file is created new
/// and exclusive, with a name of its own, so a planted link or another process's save is never followed;
/// a link is written through to its target, beside the target; and a read stops at a size limit, so an
/// endless file cannot eat the memory.
/// </summary>
public static class SafeFile
{
    /// <summary>More than any file the game reads (scenes, preferences) should ever be.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>The path with links followed to the file they end at (which may not exist yet).</summary>
    public static string Target(string path)
    {
        string full = Path.GetFullPath(path);
        for (int hops = 0; hops < 40; hops++)
        {
            string? link;
            try
            {
                link = new FileInfo(full).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return full;
            }
            if (link is null)
                return full;
            full = Path.GetFullPath(link, Path.GetDirectoryName(full)!);
        }
        throw new IOException($"too many levels of links at '{path}'");
    }

    public static FileKind KindOf(string path)
    {
        string target = Target(path);
        if (Directory.Exists(target))
            return FileKind.Folder;
        if (!File.Exists(target))
            return FileKind.Absent;
        if (OperatingSystem.IsLinux())
            return LinuxKind(target);
        return (File.GetAttributes(target) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    /// <summary>
    /// Why the game may not write <paramref name="path"/> (a folder, a device, no such folder, read-only...), or
    /// null. A file its owner made read-only is refused whoever runs the game. A file written
    /// <paramref name="inPlace"/> (opened and written, not replaced) must also let us write to it.
    /// </summary>
    public static string? OutputProblem(string path, bool inPlace = false)
    {
        string target;
        FileKind kind;
        try
        {
            target = Target(path);
            kind = KindOf(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        switch (kind)
        {
            case FileKind.Folder:
                return "it is a folder";
            case FileKind.Special:
                return NotRegular;
        }
        string? folder = Path.GetDirectoryName(target);
        if (folder is null || !Directory.Exists(folder))
            return $"its folder '{folder}' does not exist";
        if (kind == FileKind.Regular && IsReadOnly(target))
            return "it is read-only";
        if (inPlace && kind == FileKind.Regular)
        {
            try
            {
                // Opened for writing and closed at once: the file is not changed.
                using (new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1))
                {
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "the file cannot be written to";
            }
            return null;
        }
        return FolderWriteProblem(folder);
    }

    /// <summary>
    /// Why the game may not read <paramref name="path"/> (a folder, a pipe, a device, a link that loops), or null;
    /// asked without opening it, so nothing blocks. A missing file is for the reader to tell, unless it <paramref name="mustExist"/>.
    /// </summary>
    public static string? InputProblem(string path, bool mustExist = false)
    {
        try
        {
            return KindOf(path) switch
            {
                FileKind.Folder => "it is a folder",
                FileKind.Special => NotRegular,
                FileKind.Absent when mustExist => "there is no such file",
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Why <paramref name="path"/> is not a folder the game can read from, or null.</summary>
    public static string? FolderProblem(string path)
    {
        try
        {
            return KindOf(path) switch
            {
                FileKind.Folder => null,
                FileKind.Absent => "there is no such folder",
                _ => "it is not a folder",
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Its owner took away their own right to write it (chmod 444): the game leaves it alone, even as root.</summary>
    public static bool IsReadOnly(string path)
    {
        if (OperatingSystem.IsWindows())
            return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }

    /// <summary>
    /// Whether two paths name one file under any names: by device and inode where it exists (hard links, linked
    /// folders, /proc/self/cwd), else by its folder's device and inode and its name. A path that cannot be
    /// resolved names no other.
    /// </summary>
    public static bool SameFile(string a, string b)
    {
        try
        {
            return IdentityOf(a) == IdentityOf(b);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static (ulong Device, ulong Inode, string? Name) IdentityOf(string path)
    {
        string target = Target(path);
        if (!OperatingSystem.IsLinux())
            return (0, 0, target);
        if (NodeOf(target) is (ulong, ulong) node)
            return (node.Device, node.Inode, null);
        string folder = Path.GetDirectoryName(target) ?? target;
        if (NodeOf(folder) is (ulong, ulong) parent)
            return (parent.Device, parent.Inode, Path.GetFileName(target));
        return (0, 0, target);
    }

    private static (ulong Device, ulong Inode)? NodeOf(string path)
    {
        if (Statx(AtFdCwd, path, 0, StatxType | StatxInode, out StatxBuffer buffer) != 0)
            return null;
        return (((ulong)buffer.DeviceMajor << 32) | buffer.DeviceMinor, buffer.Inode);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> (or the file its link ends at) by a new one with what
    /// <paramref name="write"/> writes: a reader at any moment finds the old file or the new one whole.
    /// </summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        string target = Target(path);
        RequireReplaceable(target);
        FileStream stream = CreateBeside(target, out string temp);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            MoveInto(temp, target);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    // The check and the rename are one step where the system allows it, so nothing put there meanwhile is replaced.
    private static bool MoveIfFree(string temp, string target)
    {
        if (OperatingSystem.IsLinux())
        {
            if (RenameAt(AtFdCwd, temp, AtFdCwd, target, RenameNoReplace) == 0)
                return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EExists)
                return false;
            if (errno is not (EInvalid or ENoSystem))
                throw ErrorFor(errno, target);
        }
        File.Move(temp, target, overwrite: false);
        return true;
    }

    /// <summary>A new file beside <paramref name="target"/> under a temporary name of its own, to be moved into its place.</summary>
    public static FileStream CreateBeside(string target, out string temp)
    {
        ClearDeadTemporaries(target);
        temp = NewTempPath(target);
        return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    /// <summary>Renames <paramref name="temp"/> over <paramref name="target"/>, which must be a regular file or absent.</summary>
    public static void MoveInto(string temp, string target)
    {
        // Checked just before the rename: something may have been put there meanwhile.
        RequireReplaceable(target);
        File.Move(temp, target, overwrite: true);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file at <paramref name="path"/>, whole or not at all; false when
    /// the name is taken by anything (a file, a folder, a link, which is never followed), which is left as it is.
    /// </summary>
    public static bool TryWriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string temp = NewTempPath(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!MoveIfFree(temp, full))
            {
                TryDelete(temp);
                return false;
            }
            return true;
        }
        catch (IOException) when (Path.Exists(full) || new FileInfo(full).LinkTarget is not null)
        {
            TryDelete(temp);
            return false;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        WriteAtomically(path, stream => stream.Write(copy));
    }

    /// <summary>
    /// Reads a regular file whole, up to <paramref name="maxBytes"/>. Whatever else stands there (a pipe that
    /// would wait for a writer for ever, a device) is refused without waiting.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read, is not a regular file, or is too large (<see cref="FileTooLargeException"/>).</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxReadBytes)
    {
        using FileStream stream = OpenRead(path);
        // The length is only a hint: the file may grow while it is read.
        var buffer = new MemoryStream(stream.Length is > 0 and < MaxReadBytes ? (int)stream.Length : 4096);
        byte[] chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > maxBytes)
                throw new FileTooLargeException(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Opens a regular file for reading. On Linux it is opened without waiting and its kind asked of what was
    /// opened, so nothing put there between a check and the open can make it block.
    /// </summary>
    /// <exception cref="IOException">It is not a regular file, or cannot be opened.</exception>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            string? problem = KindOf(path) switch
            {
                FileKind.Folder => "it is a folder",
                FileKind.Special => NotRegular,
                _ => null,
            };
            if (problem is not null)
                throw new IOException(problem);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        }
        int fd = OpenNative(path, ReadOnly | NonBlocking | CloseOnExec, 0);
        if (fd < 0)
            throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Statx(fd, "", EmptyPath, StatxType, out StatxBuffer buffer) != 0)
                throw ErrorFor(Marshal.GetLastPInvokeError(), path);
            switch (buffer.Mode & TypeMask)
            {
                case TypeRegular:
                    return new FileStream(handle, FileAccess.Read, bufferSize: 1);
                case TypeFolder:
                    throw new IOException("it is a folder");
                default:
                    throw new IOException(NotRegular);
            }
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const string NotRegular = "it is not a regular file (a device, a pipe or a socket)";

    private static Exception ErrorFor(int errno, string path) => errno switch
    {
        ENoEntry => new FileNotFoundException($"there is no such file '{path}'", path),
        ENotFolder => new DirectoryNotFoundException($"a folder on the way to '{path}' is missing or is a file"),
        EAccess or EPermission => new UnauthorizedAccessException($"reading '{path}' is not permitted"),
        ELoop => new IOException($"too many levels of links at '{path}'"),
        _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static void RequireReplaceable(string target)
    {
        FileKind kind = KindOf(target);
        if (kind is FileKind.Folder or FileKind.Special)
            throw new IOException($"'{target}' is not a regular file; it is left as it is");
    }

    // A temporary file of a process that is gone was left by a kill before its rename: nobody will finish it.
    private static void ClearDeadTemporaries(string target)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string folder = Path.GetDirectoryName(target)!;
        string prefix = $".{Path.GetFileName(target)}.";
        string[] found;
        try
        {
            found = Directory.GetFiles(folder, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string temp in found)
        {
            string rest = Path.GetFileName(temp)[prefix.Length..];
            int dash = rest.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(rest.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                && pid != Environment.ProcessId && !Directory.Exists($"/proc/{pid}"))
                TryDelete(temp);
        }
    }

    // Hidden, unique to this process and this call: two games saving at once never share one, and a
    // name planted in advance is refused by the exclusive create rather than followed.
    private static string NewTempPath(string target)
    {
        string folder = Path.GetDirectoryName(target)!;
        string name = Path.GetFileName(target);
        return Path.Combine(folder, $".{name}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
    }

    private static string? FolderWriteProblem(string folder)
    {
        string probe = Path.Combine(folder, $".sundra-write-check.{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder '{folder}' cannot be written to";
        }
    }

    /// <summary>Deletes a file of the game's own if it can; one left behind harms nothing.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is ignored like any other stray temporary file.
        }
    }

    private static FileKind LinuxKind(string target)
    {
        if (Statx(AtFdCwd, target, 0, StatxType, out StatxBuffer buffer) != 0)
            return File.Exists(target) ? FileKind.Regular : FileKind.Absent;
        return (buffer.Mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeFolder => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    private const int AtFdCwd = -100;
    private const int EmptyPath = 0x1000;
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EPermission = 1;
    private const int ENoEntry = 2;
    private const int EAccess = 13;
    private const int ENotFolder = 20;
    private const int ELoop = 40;
    private const int EExists = 17;
    private const int EInvalid = 22;
    private const int ENoSystem = 38;
    private const uint RenameNoReplace = 1;
    private const uint StatxType = 0x1;
    private const uint StatxInode = 0x100;
    private const ushort TypeMask = 0xF000;
    private const ushort TypeRegular = 0x8000;
    private const ushort TypeFolder = 0x4000;

    // The kernel's statx record has one layout on every architecture; the fields after the device are not read.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct StatxBuffer
    {
        public uint Mask;
        public uint BlockSize;
        public ulong Attributes;
        public uint Links;
        public uint Uid;
        public uint Gid;
        public ushort Mode;
        private readonly ushort _spare;
        public ulong Inode;
        public ulong Size;
        public ulong Blocks;
        public ulong AttributesMask;
        private fixed byte _times[64];
        public uint RdevMajor;
        public uint RdevMinor;
        public uint DeviceMajor;
        public uint DeviceMinor;
        private fixed byte _rest[112];
    }

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int RenameAt(int oldDirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, int newDirFd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, uint flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);
}
