using System.Text;

namespace PassBreaker.Engine;

/// <summary>
/// Writes files so a crash at any moment leaves either the old or the new content on disk, and reads them back
/// falling over to the backup. Damaged files are set aside under a new name, never overwritten or deleted,
/// so a player's progress can still be rescued by hand. Only regular files of a sane size are read, and a
/// link, a pipe or a folder in place of the file is set aside too: it is never read or written through.
/// </summary>
public sealed class SafeFile(Log log, Func<DateTime> clock, WriteFailures? failures = null)
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Runs after the temporary file is on disk and before it replaces the real one; tests throw here to play a crash.</summary>
    internal Action<string>? AfterTempWritten { get; set; }

    /// <summary>The failed writes of every file this writer writes; shared when several writers serve one data folder.</summary>
    public WriteFailures Failures { get; } = failures ?? new WriteFailures(log, clock);

    public static string BackupPath(string path) => path + BackupSuffix;

    public static string TempPath(string path) => path + TempSuffix;

    /// <summary>
    /// Replaces the file's content; the previous content is kept as the backup. False on failure (logged, at
    /// most once a minute per file), and false without trying while a recent failure's back-off lasts.
    /// </summary>
    public bool Write(string path, string content)
    {
        string full;
        byte[] bytes;
        try
        {
            full = Path.GetFullPath(path);
            bytes = StrictUtf8.GetBytes(content);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or EncoderFallbackException)
        {
            log.Error("Could not write " + path + ": " + e.Message);
            return false;
        }

        if (!Failures.MayTry(full))
        {
            return false;
        }

        try
        {
            var kind = PlainFiles.KindOf(full);
            if (kind is not (EntryKind.Missing or EntryKind.Regular))
            {
                SetAside(full, PlainFiles.Describe(kind));
            }

            // the old file becomes the backup by a rename: a folder in its place would fail every save for good
            var backup = BackupPath(full);
            if (PlainFiles.KindOf(backup) == EntryKind.Directory)
            {
                SetAside(backup, PlainFiles.Describe(EntryKind.Directory));
            }

            PlainFiles.WriteRegular(full, bytes, overwrite: true, backup, AfterTempWritten);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Failures.Failed(full, e);
            return false;
        }

        Failures.Succeeded(full);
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
        var tempKind = PlainFiles.KindOf(temp);
        if (tempKind == EntryKind.Directory)
        {
            // no write of ours leaves a folder; removing it could not work and every save would fail on it
            SetAside(temp, PlainFiles.Describe(tempKind));
        }
        else if (tempKind != EntryKind.Missing)
        {
            log.Info("Removing unfinished write " + temp);
            PlainFiles.TryDelete(temp);
        }

        foreach (var candidate in new[] { full, BackupPath(full) })
        {
            var bytes = PlainFiles.ReadRegular(candidate, PlainFiles.MaxReadBytes, out var problem);
            if (bytes == null && problem == null)
            {
                continue;
            }

            var text = bytes == null ? null : Decode(bytes);
            if (text is not null && Passes(isValid, text))
            {
                if (candidate != full)
                {
                    log.Warning("Loaded backup " + candidate);
                }

                return text;
            }

            SetAside(candidate, problem);
        }

        return null;
    }

    private static string? Decode(byte[] bytes)
    {
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith(StrictUtf8.Preamble))
            {
                span = span[StrictUtf8.Preamble.Length..];
            }

            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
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

    private void SetAside(string path, string? why)
    {
        var because = why == null ? "" : " (" + why + ")";
        var error = PlainFiles.SetAside(path, clock(), out var aside);
        if (error == null)
        {
            log.Warning("Damaged file " + path + " set aside as " + aside + because);
        }
        else
        {
            log.Error("Damaged file " + path + because + " could not be set aside as " + aside + ": " + error);
        }
    }
}
