using System.Globalization;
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

/// <summary>What stood where a file of ours belongs: not a plain file, so it was never opened.</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException(path + " is " + what + ", not a regular file")
{
    public string What { get; } = what;
}

/// <summary>
/// Reads and checks files the game owns without following links: a named pipe, a device or a huge file
/// in place of a save or the log must not hang or flood the start, and a link must never lead a write
/// elsewhere. Whatever stands in a file's place is set aside under one rule: "name.corrupt-stamp".
/// </summary>
public static class PlainFiles
{
    /// <summary>Largest save, preference or settings file that is read.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>What a set-aside entry's name gets, before its time stamp.</summary>
    public const string AsideMark = ".corrupt-";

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
            using var handle = Native.Available ? OpenRegular(path, readOnly: true) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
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
    /// Opens a regular file (for writing, made when missing, unless <paramref name="readOnly"/>) without following
    /// a link and without waiting on a pipe; throws <see cref="NotARegularFileException"/> for anything else there.
    /// </summary>
    public static SafeFileHandle OpenRegular(string path, bool readOnly = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            return OpenChecked(path, readOnly);
        }

        var flags = (readOnly ? Native.O_RDONLY : Native.O_RDWR | Native.O_CREAT) | Native.O_NOFOLLOW | Native.O_NONBLOCK | Native.O_CLOEXEC;
        var fd = Native.open(path, flags, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Native.ELOOP => new NotARegularFileException(path, "a symbolic link"),
                Native.ENXIO => new NotARegularFileException(path, "a named pipe or socket"),
                Native.EISDIR => new NotARegularFileException(path, "a folder"),
                Native.ENOENT => new FileNotFoundException(path + ": " + Marshal.GetPInvokeErrorMessage(errno), path),
                Native.EACCES or Native.EROFS => new UnauthorizedAccessException(path + ": " + Marshal.GetPInvokeErrorMessage(errno)),
                _ => new IOException(path + ": " + Marshal.GetPInvokeErrorMessage(errno)),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // the entry may have changed since it was looked at: judge what was really opened
        var what = OpenedKind(fd, handle);
        if (what != null)
        {
            handle.Dispose();
            throw new NotARegularFileException(path, what);
        }

        return handle;
    }

    /// <summary>Null for a regular file, else what it is.</summary>
    private static string? OpenedKind(int fd, SafeFileHandle handle)
    {
        if (Native.Available)
        {
            var rc = Native.StatOpened(fd, out var mode);
            return rc != 0 ? "unreadable: " + Marshal.GetPInvokeErrorMessage(rc) : (mode & Native.S_IFMT) switch
            {
                Native.S_IFREG => null,
                Native.S_IFIFO => "a named pipe",
                _ => "a device or a socket",
            };
        }

        try
        {
            _ = RandomAccess.GetLength(handle);
            return null;
        }
        catch (NotSupportedException)
        {
            // a pipe that someone was reading: it opened, but it is no file
            return "a named pipe";
        }
    }

    private static SafeFileHandle OpenChecked(string path, bool readOnly)
    {
        if (new FileInfo(path).LinkTarget != null)
        {
            throw new NotARegularFileException(path, "a symbolic link");
        }

        if (Directory.Exists(path))
        {
            throw new NotARegularFileException(path, "a folder");
        }

        return File.OpenHandle(path, readOnly ? FileMode.Open : FileMode.OpenOrCreate, readOnly ? FileAccess.Read : FileAccess.ReadWrite, FileShare.ReadWrite);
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
        var temp = SafeFile.TempPath(full);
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
        SyncFolder(folder);
    }

    /// <summary>Best effort: true when the folder's entries were flushed to disk.</summary>
    internal static bool SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return false;
        }

        try
        {
            var fd = Native.open(folder, Native.O_RDONLY, 0);
            if (fd < 0)
            {
                return false;
            }

            var synced = Native.fsync(fd) == 0;
            _ = Native.close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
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
            var next = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ext);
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

    /// <summary>The first "name.corrupt-stamp", "name.corrupt-stamp-1", … that is not <paramref name="taken"/>.</summary>
    public static string AsideName(string name, DateTime now, Func<string, bool> taken)
    {
        var stamped = name + AsideMark + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamped;
        for (var n = 1; taken(aside); n++)
        {
            aside = stamped + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return aside;
    }

    /// <summary>
    /// Renames whatever is at the path (a link itself, never its target) to the first free
    /// "name.corrupt-stamp", "name.corrupt-stamp-1", …; null when that worked, else why not.
    /// </summary>
    internal static string? SetAside(string path, DateTime now, out string aside)
    {
        aside = AsideName(path, now, Exists);
        try
        {
            if (KindOf(path) == EntryKind.Directory)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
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

    /// <summary>The system calls, one set for every file of the game; statx has one layout on every architecture.</summary>
    internal static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_RDWR = 2;
        public const int O_CREAT = 0x40;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int ENOENT = 2;
        public const int ENXIO = 6;
        public const int EWOULDBLOCK = 11;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;
        public const int EISDIR = 21;
        public const int EROFS = 30;
        public const int ELOOP = 40;
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;
        public const int S_IFMT = 0xF000;
        public const int S_IFIFO = 0x1000;
        public const int S_IFDIR = 0x4000;
        public const int S_IFREG = 0x8000;
        public const int S_IFLNK = 0xA000;

        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1;
        private const uint StatxSize = 0x200;

        // the one open flag whose value differs between Linux's processor families
        public static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        /// <summary>0, or the error number.</summary>
        public static int Stat(string path, out int mode, out long size) => StatAt(AtFdCwd, path, AtSymlinkNoFollow, out mode, out size);

        /// <summary>What an open file really is: 0, or the error number.</summary>
        public static int StatOpened(int fd, out int mode) => StatAt(fd, "", AtEmptyPath, out mode, out _);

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
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(SafeFileHandle fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
