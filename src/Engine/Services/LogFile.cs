using System.Text;

namespace PassBreaker.Engine;

/// <summary>
/// The log file in the data folder: appended to run after run, rolled over to one old file at a mebibyte,
/// opened only as a regular file of its own (a link or a pipe in its place is set aside), and never a reason
/// for the game to stop: a line that cannot be written (a full disk) is counted and the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "passbreaker.log";
    public const string OldSuffix = ".1";
    public const long RollOverBytes = 1 << 20;

    private readonly Log log;
    private readonly TextWriter complaints;
    private readonly object gate = new();
    private FileStream? stream;
    private int lost;
    private bool complained;

    private LogFile(string path, FileStream stream, Log log, TextWriter complaints)
    {
        Path = path;
        this.stream = stream;
        this.log = log;
        this.complaints = complaints;
    }

    public string Path { get; }

    public string OldPath => Path + OldSuffix;

    /// <summary>
    /// Opens the folder's log and attaches it to <paramref name="log"/>; null (and a warning on the log) when there
    /// can be none. <paramref name="complaints"/> hears, once, that the file stopped taking lines.
    /// </summary>
    public static LogFile? Open(string folder, Log log, Func<DateTime> clock, TextWriter complaints)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        var path = System.IO.Path.Combine(folder, FileName);
        string? note = null;
        FileStream stream;
        try
        {
            try
            {
                stream = OpenStream(path);
            }
            catch (NotARegularFileException e)
            {
                // never written through, never waited on: the thing goes aside and a plain file takes its place
                var error = PlainFiles.SetAside(path, clock(), out var aside);
                if (error != null)
                {
                    log.Warning("No log file: " + e.Message + "; could not set it aside: " + error);
                    return null;
                }

                note = "The log's place held " + e.What + "; set aside as " + aside;
                stream = OpenStream(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (note != null)
            {
                log.Warning(note);
            }

            log.Warning("No log file: " + e.Message);
            return null;
        }

        var file = new LogFile(path, stream, log, complaints);
        if (stream.Length >= RollOverBytes)
        {
            file.RollOver();
        }

        log.AddSink(file.Write);
        if (note != null)
        {
            log.Warning(note);
        }

        return file;
    }

    public void Write(LogEntry entry)
    {
        var line = Encoding.UTF8.GetBytes(TextLogSink.Format(entry) + "\n");
        lock (gate)
        {
            if (stream == null)
            {
                return;
            }

            try
            {
                if (lost > 0)
                {
                    stream.Write(Encoding.UTF8.GetBytes("[Warning] " + lost + " log lines could not be written here\n"));
                    lost = 0;
                }

                stream.Write(line);
                if (stream.Position >= RollOverBytes)
                {
                    RollOver();
                }
            }
            catch (IOException e)
            {
                lost++;
                Complain("Could not write the log file " + Path + ": " + e.Message + "; its lines go to standard error only");
                try
                {
                    // a write cut short leaves the position past the data
                    stream.Seek(0, SeekOrigin.End);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    public void Dispose()
    {
        log.RemoveSink(Write);
        lock (gate)
        {
            try
            {
                stream?.Dispose();
            }
            catch (IOException)
            {
                // nothing is buffered; a closing error has nothing left to lose
            }

            stream = null;
        }
    }

    private static FileStream OpenStream(string path)
    {
        var handle = PlainFiles.OpenRegular(path);
        try
        {
            var s = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
            s.Seek(0, SeekOrigin.End);
            return s;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The full file becomes the one old file (an older one goes); a fresh file takes its place.</summary>
    private void RollOver()
    {
        stream?.Dispose();
        stream = null;
        var moved = false;
        try
        {
            File.Move(Path, OldPath, overwrite: true);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Complain("Could not roll the log file over to " + OldPath + ": " + e.Message + "; starting it afresh");
        }

        try
        {
            stream = OpenStream(Path);
            if (!moved)
            {
                // better a short log than one that fills the disk
                stream.SetLength(0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            stream = null;
            Complain("Could not open the log file " + Path + " again: " + e.Message + "; its lines go to standard error only");
        }
    }

    private void Complain(string message)
    {
        if (complained)
        {
            return;
        }

        complained = true;
        try
        {
            complaints.WriteLine("[Warning] " + message);
            complaints.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
