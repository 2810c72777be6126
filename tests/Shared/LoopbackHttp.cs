using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace PassBreaker.Tests;

/// <summary>
/// The tests' one HTTP server: a real listener on loopback; each request goes to the handler with a token
/// that fires on <see cref="Stop"/> or dispose. It can be stopped and started again on the same port.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    private readonly Func<HttpListenerContext, int, CancellationToken, Task> handle;
    private readonly object gate = new();
    private HttpListener? listener;
    private CancellationTokenSource? stopping;
    private int hits;

    /// <param name="host">A loopback address; another one than 127.0.0.1 stands for another host.</param>
    public LoopbackHttp(Func<HttpListenerContext, CancellationToken, Task> handle, string host = "127.0.0.1")
        : this((context, _, stopping) => handle(context, stopping), host)
    {
    }

    /// <summary>The handler also gets the request's number, 0 for the first, in the order they were taken.</summary>
    public LoopbackHttp(Func<HttpListenerContext, int, CancellationToken, Task> handle, string host = "127.0.0.1")
    {
        this.handle = handle;
        Port = Loopback.FreePort();
        BaseUrl = "http://" + host + ":" + Port + "/";
        Start();
    }

    public int Port { get; }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Requests received so far, over every start.</summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>Path and query of every request, in the order they came.</summary>
    public ConcurrentQueue<string> Paths { get; } = new();

    public static async Task Reply(HttpListenerContext context, int status, byte[] body, bool chunked = false)
    {
        context.Response.StatusCode = status;
        if (chunked)
        {
            context.Response.SendChunked = true;
        }
        else
        {
            context.Response.ContentLength64 = body.Length;
        }

        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public static Task Reply(HttpListenerContext context, string body) => Reply(context, 200, Encoding.UTF8.GetBytes(body));

    public static void Redirect(HttpListenerContext context, string location, int status = 302)
    {
        context.Response.StatusCode = status;
        context.Response.RedirectLocation = location;
        context.Response.ContentLength64 = 0;
        context.Response.Close();
    }

    /// <summary>Listens again on the same port after <see cref="Stop"/>; does nothing while listening.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (listener != null)
            {
                return;
            }

            var l = new HttpListener();
            l.Prefixes.Add(BaseUrl);
            l.Start();
            var token = new CancellationTokenSource();
            listener = l;
            stopping = token;
            _ = Task.Run(() => AcceptAsync(l, token.Token));
        }
    }

    /// <summary>Refuses connections from now on and cancels the requests still being answered.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping?.Cancel();
            listener?.Close();
            stopping?.Dispose();
            listener = null;
            stopping = null;
        }
    }

    public void Dispose() => Stop();

    private async Task AcceptAsync(HttpListener l, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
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

            var number = Interlocked.Increment(ref hits) - 1;
            Paths.Enqueue(context.Request.Url!.PathAndQuery);
            _ = Task.Run(async () =>
            {
                try
                {
                    await handle(context, number, token).ConfigureAwait(false);
                }
                catch (Exception)
                {
                    context.Response.Abort();
                }
            }, CancellationToken.None);
        }
    }
}
