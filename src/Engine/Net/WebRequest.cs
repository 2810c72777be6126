namespace PassBreaker.Engine;

/// <summary>
/// One GET issued by <see cref="WebClient"/>. Its result fields change only inside <see cref="WebClient.Pump"/>,
/// on the main thread, so game code can read them without locks.
/// </summary>
public sealed class WebRequest : IPending
{
    private readonly Log log;
    private readonly List<Action<WebRequest>> completed = new();

    internal WebRequest(string url, Log log)
    {
        Url = url;
        this.log = log;
    }

    public string Url { get; }

    /// <summary>The address as parsed when the request was made; null when it was refused.</summary>
    internal Uri? Uri { get; set; }

    /// <summary>Starts its fetch on a pool thread; made at the first send and kept for the next.</summary>
    internal WebClient.Sender? Work { get; set; }

    /// <summary>The error of the send before this one (null when it succeeded or there was none).</summary>
    internal string? LastError { get; private set; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>The body, decoded as UTF-8, when the request succeeded.</summary>
    public string? Text { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>
    /// Runs once when the request is done. A handler added after that runs at once, so a request that
    /// failed inside <see cref="WebClient.Get"/> still reaches it.
    /// </summary>
    public event Action<WebRequest>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }

            if (IsDone)
            {
                Run(value);
            }
            else
            {
                completed.Add(value);
            }
        }
        remove
        {
            if (value is not null)
            {
                completed.Remove(value);
            }
        }
    }

    internal void Finish(in WebResult result)
    {
        StatusCode = result.StatusCode;
        Text = result.Text;
        Error = result.Error;
        Succeeded = result.Error is null;
        IsDone = true;
        if (completed.Count == 0)
        {
            return;
        }

        var handlers = completed.ToArray();
        completed.Clear();
        foreach (var handler in handlers)
        {
            Run(handler);
        }
    }

    /// <summary>Clears the result before the request is sent again.</summary>
    internal void Restart()
    {
        LastError = Error;
        IsDone = false;
        Succeeded = false;
        Text = null;
        Error = null;
        StatusCode = 0;
    }

    private void Run(Action<WebRequest> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            log.Exception(e, "Web request callback for " + Url);
        }
    }
}

/// <summary>What a worker found; handed to the main thread whole.</summary>
internal readonly record struct WebResult(int StatusCode, string? Text, string? Error);
