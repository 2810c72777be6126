/*
 * Serves HTTP requests on a loopback address for tests, with the answers left to a handler given
 * by the test. The constructor starts the listener and hands it to a background loop, which counts
 * each request and runs its handler in a task of its own. Dispose cancels the shared token and
 * closes the listener, which ends both the waiting handlers and the loop.
 */
using System.Net;

namespace PassBreaker.Engine.Tests;

/// <summary>A real HTTP server on loopback; each request goes to the handler with a token that fires on dispose.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stopping = new();

    /// <param name="host">A loopback address; another one than 127.0.0.1 stands for another host.</param>
    public TestHttpServer(Func<HttpListenerContext, CancellationToken, Task> handle, string host = "127.0.0.1")
    {
        // Ends in a slash, as HttpListener demands of a prefix; paths given to Url therefore come
        // without a leading one.
        BaseUrl = "http://" + host + ":" + Loopback.FreePort() + "/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(() => AcceptAsync(handle));
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    public static async Task Reply(HttpListenerContext context, int status, byte[] body, bool chunked = false)
    {
        context.Response.StatusCode = status;
        if (chunked)
        {
            context.Response.SendChunked = true;
        }
        else
        {
            // Announces the length up front, whereas a chunked reply leaves the client to find the
            // end of the body by reading.
            context.Response.ContentLength64 = body.Length;
        }

        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    /// <summary>Requests received so far.</summary>
    public int Hits => Volatile.Read(ref hits);

    public static void Redirect(HttpListenerContext context, string location, int status = 302)
    {
        context.Response.StatusCode = status;
        context.Response.RedirectLocation = location;
        context.Response.ContentLength64 = 0;
        context.Response.Close();
    }

    /// <summary>
    /// Raised on pool threads and read from the test's thread, hence Interlocked and Volatile.
    /// </summary>
    private int hits;

    private async Task AcceptAsync(Func<HttpListenerContext, CancellationToken, Task> handle)
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of this loop.
                return;
            }

            // Counted before the handler starts, so a client that has its answer is already
            // included in Hits.
            Interlocked.Increment(ref hits);
            _ = Task.Run(async () =>
            {
                try
                {
                    await handle(context, stopping.Token);
                }
                catch (Exception)
                {
                    // Drops the connection when a handler throws or is cancelled, so the client
                    // sees a failure at once instead of waiting for its time-out.
                    context.Response.Abort();
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelled first, so handlers waiting on the token are released before the listener goes.
        stopping.Cancel();
        listener.Close();
    }
}
