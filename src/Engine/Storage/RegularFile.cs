using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PassBreaker.Engine;

/// <summary>What stood where a file of ours belongs: not a plain file, so it was never opened.</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException(path + " is " + what + ", not a regular file")
{
    public string What { get; } = what;
}

/// <summary>
/// Opens the game's own long-lived files (the log, the folder lock) without following a link and without
/// waiting on a pipe: whatever else stands in the file's place is refused and can be set aside.
/// </summary>
internal static class RegularFile
{
    /// <summary>Opens (making it when missing) for writing; throws <see cref="NotARegularFileException"/> or IOException.</summary>
    public static SafeFileHandle Open(string path, bool readOnly = false)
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
        try
        {
            _ = RandomAccess.GetLength(handle);
        }
        catch (NotSupportedException)
        {
            // a pipe that someone was reading: it opened, but it is no file
            handle.Dispose();
            throw new NotARegularFileException(path, "a named pipe");
        }

        return handle;
    }

    private static SafeFileHandle OpenChecked(string path, bool readOnly)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            throw new NotARegularFileException(path, "a symbolic link");
        }

        if (Directory.Exists(path))
        {
            throw new NotARegularFileException(path, "a folder");
        }

        return File.OpenHandle(path, readOnly ? FileMode.Open : FileMode.OpenOrCreate, readOnly ? FileAccess.Read : FileAccess.ReadWrite, FileShare.ReadWrite);
    }

    /// <summary>Renames what stands at <paramref name="path"/> (the link itself, never its target) to a free name; that name, or null.</summary>
    public static string? SetAside(string path, DateTime now, out string? error)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".aside-" + stamp;
        for (var n = 1; Exists(aside); n++)
        {
            aside = path + ".aside-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }

            error = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Anything at all under that name, a dangling link included.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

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
        public const int EISDIR = 21;
        public const int EROFS = 30;
        public const int ELOOP = 40;
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;

        // the one flag whose value differs between Linux's processor families
        public static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(SafeFileHandle fd, int operation);
    }
}
