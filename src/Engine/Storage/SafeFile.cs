using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace PassBreaker.Engine;

/// <summary>
/// Writes files so a crash at any moment leaves either the old or the new content on disk, and reads them back
/// falling over to the backup. Damaged files are set aside under a new name, never overwritten or deleted,
/// so a player's progress can still be rescued by hand.
/// </summary>
public sealed class SafeFile(Log log, Func<DateTime> clock)
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Runs after the temporary file is on disk and before it replaces the real one; tests throw here to play a crash.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    public static string BackupPath(string path) => path + BackupSuffix;

    public static string TempPath(string path) => path + TempSuffix;

    /// <summary>Replaces the file's content; the previous content is kept as the backup. False (and logged) on failure.</summary>
    public bool Write(string path, string content)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var temp = TempPath(full);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(StrictUtf8.GetBytes(content));
                stream.Flush(flushToDisk: true);
            }

            AfterTempWritten?.Invoke(temp);

            if (File.Exists(full))
            {
                File.Replace(temp, full, BackupPath(full), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EncoderFallbackException)
        {
            log.Error("Could not write " + full + ": " + e.Message);
            TryDelete(temp);
            return false;
        }

        // The rename lives in the folder's entry list; without this a power cut can still lose it.
        SyncFolder(folder);
        return true;
    }

    /// <summary>
    /// The file's content if it passes <paramref name="isValid"/>, else the backup's, else null.
    /// Every damaged candidate is set aside first.
    /// </summary>
    public string? Read(string path, Func<string, bool> isValid)
    {
        var full = Path.GetFullPath(path);

        // A leftover temporary file means a write died before its rename: the real file is still the truth.
        var temp = TempPath(full);
        if (File.Exists(temp))
        {
            log.Info("Removing unfinished write " + temp);
            TryDelete(temp);
        }

        foreach (var candidate in new[] { full, BackupPath(full) })
        {
            if (!File.Exists(candidate))
            {
                continue;
            }

            var text = TryReadText(candidate);
            if (text is not null && Passes(isValid, text))
            {
                if (candidate != full)
                {
                    log.Warning("Loaded backup " + candidate);
                }

                return text;
            }

            SetAside(candidate);
        }

        return null;
    }

    private static string? TryReadText(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.StartsWith(StrictUtf8.Preamble))
            {
                span = span[StrictUtf8.Preamble.Length..];
            }

            return StrictUtf8.GetString(span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool Passes(Func<string, bool> isValid, string text)
    {
        try
        {
            return isValid(text);
        }
        catch (Exception)
        {
            // a validator that chokes on the content has told us the content is bad
            return false;
        }
    }

    private void SetAside(string path)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, aside, overwrite: false);
            log.Warning("Damaged file " + path + " set aside as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Damaged file " + path + " could not be set aside as " + aside + ": " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stale temporary file is harmless; the next write truncates it
        }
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
            var fd = Native.open(folder, Native.O_RDONLY);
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

    private static class Native
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
