using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PassBreaker.Engine;

/// <summary>What sits at a path, looked at without following a link.</summary>
public enum EntryKind
{
    Missing,
    Regular,
    Link,
    Directory,

    /// <summary>A named pipe, a device or a socket: reading one can block for ever or never end.</summary>
    Special,
}

/// <summary>
/// Reads and checks files the game owns without following links: a named pipe, a device or a huge file
/// in place of a save must not hang or flood the start, and a link must never lead a write elsewhere.
/// </summary>
public static class PlainFiles
{
    /// <summary>Largest save, preference or settings file that is read.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>What is at the path itself; a link is a link even when it leads nowhere.</summary>
    public static EntryKind KindOf(string path)
    {
        if (Native.Available)
        {
            var rc = Native.Stat(path, out var mode, out _);
            if (rc == 0)
            {
                return KindOfMode(mode);
            }

            if (rc == Native.ENOENT || rc == Native.ENOTDIR)
            {
                return EntryKind.Missing;
            }
        }

        // without the system call: what the runtime can tell (a named pipe looks like a file here)
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            return EntryKind.Link;
        }

        if (info.Exists)
        {
            return EntryKind.Regular;
        }

        return Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
    }

    /// <summary>True when something, even a broken link, is at the path.</summary>
    public static bool Exists(string path) => KindOf(path) != EntryKind.Missing;

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="limit"/> bytes. Null when there is nothing
    /// at the path (<paramref name="problem"/> null) or when it is not such a file (<paramref name="problem"/> says why).
    /// </summary>
    public static byte[]? ReadRegular(string path, long limit, out string? problem)
    {
        problem = null;
        var kind = KindOf(path);
        if (kind == EntryKind.Missing)
        {
            return null;
        }

        if (kind != EntryKind.Regular)
        {
            problem = Describe(kind);
            return null;
        }

        try
        {
            using var handle = Native.Available ? Native.OpenForReading(path, out problem) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (handle == null)
            {
                return null;
            }

            if (RandomAccess.GetLength(handle) > limit)
            {
                problem = "larger than " + (limit / (1024 * 1024)) + " MiB";
                return null;
            }

            // read on past the size it had when looked at, so a file that grows meanwhile is still caught
            using var content = new MemoryStream();
            var buffer = new byte[64 * 1024];
            long total = 0;
            while (true)
            {
                var read = RandomAccess.Read(handle, buffer, total);
                if (read == 0)
                {
                    return content.ToArray();
                }

                content.Write(buffer, 0, read);
                total += read;
                if (total > limit)
                {
                    problem = "larger than " + (limit / (1024 * 1024)) + " MiB";
                    return null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the bytes crash-safely: a temporary file beside the target, flushed, renamed into place. A
    /// temporary file is always made new, never opened through a link. With <paramref name="overwrite"/>
    /// a regular file at the target is replaced (the old one kept as <paramref name="backup"/> when given);
    /// without it an existing entry makes the write fail. Anything but a regular file at the target fails it.
    /// </summary>
    public static void WriteRegular(string path, ReadOnlySpan<byte> content, bool overwrite, string? backup = null, Action<string>? afterTempWritten = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temp = full + SafeFile.TempSuffix;
        Directory.CreateDirectory(folder);
        var kind = KindOf(full);
        if (kind is not (EntryKind.Missing or EntryKind.Regular))
        {
            throw new IOException(full + " is " + Describe(kind) + ", not written");
        }

        if (kind == EntryKind.Regular && !overwrite)
        {
            throw new IOException(full + " already exists, not overwritten");
        }

        try
        {
            if (KindOf(temp) != EntryKind.Missing)
            {
                // a leftover of a write that died, or a planted link: removing the entry never touches a link's target
                File.Delete(temp);
            }

            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            afterTempWritten?.Invoke(temp);

            if (KindOf(full) == EntryKind.Regular && overwrite)
            {
                if (backup != null)
                {
                    File.Replace(temp, full, backup, ignoreMetadataErrors: true);
                }
                else
                {
                    File.Move(temp, full, overwrite: true);
                }
            }
            else
            {
                // never replaces: whatever appeared meanwhile stays and the write fails
                File.Move(temp, full, overwrite: false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }

        // the rename lives in the folder's entry list; without this a power cut can still lose it
        SafeFile.SyncFolder(folder);
    }

    /// <summary>The path, or the first "name-2.ext", "name-3.ext", … with nothing at it.</summary>
    public static string FreePath(string path)
    {
        if (!Exists(path))
        {
            return path;
        }

        var folder = Path.GetDirectoryName(path) ?? "";
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (var n = 2; ; n++)
        {
            var next = Path.Combine(folder, stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ext);
            if (!Exists(next))
            {
                return next;
            }
        }
    }

    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a link",
        EntryKind.Directory => "a folder",
        EntryKind.Special => "not a regular file (a pipe, a device or a socket)",
        EntryKind.Missing => "missing",
        _ => "a regular file",
    };

    /// <summary>Moves whatever is at the path (a link itself, not its target) to the new name.</summary>
    internal static void MoveEntry(string from, string to)
    {
        if (KindOf(from) == EntryKind.Directory)
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to, overwrite: false);
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            if (KindOf(path) is not (EntryKind.Missing or EntryKind.Directory))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale temporary file is harmless; the next write removes it first
        }
    }

    private static EntryKind KindOfMode(int mode) => (mode & Native.S_IFMT) switch
    {
        Native.S_IFREG => EntryKind.Regular,
        Native.S_IFLNK => EntryKind.Link,
        Native.S_IFDIR => EntryKind.Directory,
        _ => EntryKind.Special,
    };

    /// <summary>Linux system calls: statx has one layout on every architecture.</summary>
    private static class Native
    {
        public const int S_IFMT = 0xF000;
        public const int S_IFREG = 0x8000;
        public const int S_IFLNK = 0xA000;
        public const int S_IFDIR = 0x4000;
        public const int ENOENT = 2;
        public const int ENOTDIR = 20;
        public const int ELOOP = 40;

        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;
        private const uint StatxSize = 0x200;
        private const int ORdOnly = 0;
        private const int ONonBlock = 0x800;
        private const int OCloExec = 0x80000;

        // O_NOFOLLOW is one of the few open flags whose value differs between architectures
        private static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        /// <summary>0, or the error number.</summary>
        public static int Stat(string path, out int mode, out long size) => StatAt(AtFdCwd, path, AtSymlinkNoFollow, out mode, out size);

        /// <summary>
        /// Opens a regular file for reading without following a link and without waiting on a pipe;
        /// null (with the reason) when what was opened is not a regular file.
        /// </summary>
        public static SafeFileHandle? OpenForReading(string path, out string? problem)
        {
            problem = null;
            var fd = open(path, ORdOnly | ONonBlock | OCloExec | ONoFollow);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                problem = errno == ELOOP ? Describe(EntryKind.Link) : Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            // the entry may have changed since it was looked at: judge what was really opened
            if (StatAt(fd, "", AtEmptyPath, out var mode, out _) != 0 || (mode & S_IFMT) != S_IFREG)
            {
                handle.Dispose();
                problem = Describe(EntryKind.Special);
                return null;
            }

            return handle;
        }

        private static int StatAt(int dirFd, string path, int flags, out int mode, out long size)
        {
            var buffer = new byte[256];
            if (statx(dirFd, path, flags, StatxType | StatxSize, buffer) != 0)
            {
                mode = 0;
                size = 0;
                return Marshal.GetLastPInvokeError();
            }

            // struct statx: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit one at byte 40
            mode = BitConverter.ToUInt16(buffer, 28);
            size = BitConverter.ToInt64(buffer, 40);
            return 0;
        }

        private static bool Probe()
        {
            try
            {
                return StatAt(AtFdCwd, "/", 0, out _, out _) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // an old C library without statx: the runtime's own checks remain
                return false;
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}
