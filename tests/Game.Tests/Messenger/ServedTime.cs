using System.Net;
using System.Text;

namespace PassBreaker.Game.Tests.Messenger;

/// <summary>An internet date endpoint on loopback whose time the test sets; it can be stopped and started again on its port.</summary>
public sealed class ServedTime : IDisposable
{
    private HttpListener? listener;
    private volatile string answer;

    public ServedTime(DateTime start)
    {
        Port = Loopback.FreePort();
        answer = Format(start);
        Start();
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port + "/getdate.php";

    public DateTime Now
    {
        set => answer = Format(value);
    }

    public void Start()
    {
        var l = new HttpListener();
        l.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        l.Start();
        listener = l;
        _ = Task.Run(() => Serve(l));
    }

    public void Stop()
    {
        listener?.Close();
        listener = null;
    }

    public void Dispose() => Stop();

    private static string Format(DateTime t) =>
        t.Month + "-" + t.Day + "-" + t.Year + "/" + t.Hour + ":" + t.Minute + ":" + t.Second;

    private async Task Serve(HttpListener l)
    {
        while (l.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await l.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            var bytes = Encoding.UTF8.GetBytes(answer);
            try
            {
                context.Response.ContentLength64 = bytes.Length;
                context.Response.OutputStream.Write(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
            {
                context.Response.Abort();
            }
        }
    }
}
