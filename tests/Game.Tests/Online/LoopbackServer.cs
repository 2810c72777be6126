/*
 * Serves HTTP on a free loopback port for tests that need control over when and what a date
 * endpoint answers. The constructor starts AcceptLoop in the background, which numbers each
 * request and passes it to Respond on a task of its own. The list of answers is shared between the
 * test's thread and these tasks, so it is touched only under its lock. Stop ends both the loop and
 * any answer still held at a gate.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace PassBreaker.Game.Tests.Online;

/// <summary>
/// A date endpoint on loopback that gives the queued answers in order, each once it is released.
/// Requests beyond the queue get the last answer again.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<Reply> answers = new();
    private readonly CancellationTokenSource stopping = new();
    private int hits;

    public LoopbackServer()
    {
        Port = Loopback.FreePort();
        listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port + "/getdate.php";

    /// <summary>Requests received so far.</summary>
    public int Hits => Volatile.Read(ref hits);

    public ConcurrentQueue<string> Paths { get; } = new();

    /// <summary>Queues an answer; hold it back with <paramref name="gate"/> until the gate is set.</summary>
    public void Answer(string body, ManualResetEventSlim? gate = null)
    {
        lock (answers)
        {
            answers.Add(new Reply(body, gate));
        }
    }

    public void Stop()
    {
        // Cancelling first frees answers waiting at a gate; stopping the listener then makes the
        // pending GetContextAsync throw, which ends the loop. The IsListening check lets Dispose
        // follow an earlier Stop.
        stopping.Cancel();
        if (listener.IsListening)
        {
            listener.Stop();
        }
    }

    public void Dispose()
    {
        Stop();
        listener.Close();
        stopping.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // The number is taken here, before the task starts, so answers follow the order of
            // arrival and not the order in which tasks happen to run.
            var index = Interlocked.Increment(ref hits) - 1;
            Paths.Enqueue(context.Request.Url!.PathAndQuery);
            // Not awaited, so a held answer does not keep later requests from being served.
            _ = Task.Run(() => Respond(context, index));
        }
    }

    private void Respond(HttpListenerContext context, int index)
    {
        Reply answer;
        lock (answers)
        {
            // With two answers queued, the fifth request has index 4 and gets Math.Min(4, 1) = 1,
            // the second answer. With none queued the body is empty.
            answer = answers.Count == 0 ? new Reply("", null) : answers[Math.Min(index, answers.Count - 1)];
        }

        try
        {
            // Waits outside the lock, so Answer and other requests can go on meanwhile. Stop
            // cancels the wait, and the request is then aborted without a reply.
            answer.Gate?.Wait(stopping.Token);
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = 200;
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            context.Response.Abort();
        }
    }

    private sealed record Reply(string Body, ManualResetEventSlim? Gate);
}
