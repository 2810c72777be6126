using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace PassBreaker.Engine;

/// <summary>Finds (and creates) the folder where the game keeps preferences and saves.</summary>
public static class DataFolder
{
    public const string AppFolderName = "passbreaker";

    /// <summary>
    /// The explicit option wins; then $XDG_DATA_HOME/passbreaker; then ~/.local/share/passbreaker.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> getEnv)
    {
        var folder = Path.GetFullPath(Choose(dataDirOption, getEnv));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string Choose(string? dataDirOption, Func<string, string?> getEnv)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return dataDirOption;
        }

        // A relative XDG path is invalid by the convention and must be ignored, not resolved against the working folder.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        var home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            // Windows shells often have no HOME; the OS still knows the profile folder.
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrWhiteSpace(home))
        {
            throw new InvalidOperationException("No data folder: pass one, or set XDG_DATA_HOME or HOME.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}

/// <summary>
/// One copy of the game per data folder: a lock the system holds on a file in the folder for the whole run.
/// The system lets it go when the process ends in any way, so a crashed copy never leaves the folder locked;
/// the file left behind locks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "passbreaker.lock";

    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly SafeFileHandle? handle;

    private DataFolderLock(SafeFileHandle? handle) => this.handle = handle;

    /// <summary>False when the folder could not be locked for a reason other than another copy; the game runs on unguarded.</summary>
    public bool Held => handle != null;

    /// <summary>
    /// Takes the folder. Null when another copy holds it (<paramref name="problem"/> says so in one line); otherwise
    /// a lock, held or not, with <paramref name="problem"/> naming anything worth a log line.
    /// </summary>
    public static DataFolderLock? Take(string folder, DateTime now, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        for (var attempt = 0; ; attempt++)
        {
            SafeFileHandle h;
            try
            {
                h = OpenLockFile(path);
            }
            catch (NotARegularFileException e) when (attempt == 0)
            {
                var error = PlainFiles.SetAside(path, now, out var aside);
                problem = error == null ? "The folder lock's place held " + e.What + "; set aside as " + aside : e.Message + "; could not set it aside: " + error;
                continue;
            }
            catch (IOException e) when (e.HResult == SharingViolation)
            {
                problem = InUse(folder, null);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "Could not lock the data folder, so a second copy of the game would not be stopped: " + e.Message;
                return new DataFolderLock(null);
            }

            if (Lock(h, out var inUse))
            {
                WriteOwner(h);
                return new DataFolderLock(h);
            }

            h.Dispose();
            if (inUse)
            {
                problem = InUse(folder, ReadOwner(path));
                return null;
            }

            problem = "Could not lock the data folder, so a second copy of the game would not be stopped";
            return new DataFolderLock(null);
        }
    }

    private static SafeFileHandle OpenLockFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // elsewhere the system's sharing rule is the lock: a second exclusive open fails
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        }

        try
        {
            return PlainFiles.OpenRegular(path);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // a read-only folder can still be locked through the file already in it
            return PlainFiles.OpenRegular(path, readOnly: true);
        }
    }

    private static string InUse(string folder, string? owner) =>
        "The data folder " + folder + " is in use by another copy of the game" + (owner != null ? " (process " + owner + ")" : "") + "; close it first";

    private static bool Lock(SafeFileHandle h, out bool inUse)
    {
        inUse = false;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (PlainFiles.Native.flock(h, PlainFiles.Native.LOCK_EX | PlainFiles.Native.LOCK_NB) == 0)
        {
            return true;
        }

        inUse = Marshal.GetLastPInvokeError() == PlainFiles.Native.EWOULDBLOCK;
        return false;
    }

    /// <summary>The holder's process number, so the message can name it; best effort.</summary>
    private static void WriteOwner(SafeFileHandle h)
    {
        try
        {
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(h, 0);
            RandomAccess.Write(h, text, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // a full or read-only folder: the lock holds all the same
        }
    }

    private static string? ReadOwner(string path)
    {
        try
        {
            using var h = PlainFiles.OpenRegular(path, readOnly: true);
            var buffer = new byte[16];
            var n = RandomAccess.Read(h, buffer, 0);
            var text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose() => handle?.Dispose();
}
