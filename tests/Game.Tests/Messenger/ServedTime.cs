namespace PassBreaker.Game.Tests.Messenger;

/// <summary>An internet date endpoint on loopback whose time the test sets; it can be stopped and started again on its port.</summary>
public sealed class ServedTime : IDisposable
{
    private readonly LoopbackHttp http;
    private volatile string answer;

    public ServedTime(DateTime start)
    {
        answer = Format(start);
        http = new LoopbackHttp((context, _) => LoopbackHttp.Reply(context, answer));
    }

    public int Port => http.Port;

    public string Url => http.Url("getdate.php");

    public DateTime Now
    {
        set => answer = Format(value);
    }

    public void Start() => http.Start();

    public void Stop() => http.Stop();

    public void Dispose() => http.Dispose();

    private static string Format(DateTime t) =>
        t.Month + "-" + t.Day + "-" + t.Year + "/" + t.Hour + ":" + t.Minute + ":" + t.Second;
}
