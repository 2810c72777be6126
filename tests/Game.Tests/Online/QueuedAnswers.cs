using System.Collections.Concurrent;
using System.Net;

namespace PassBreaker.Game.Tests.Online;

/// <summary>
/// An endpoint on loopback that gives the queued answers in order, each once it is released.
/// Requests beyond the queue get the last answer again.
/// </summary>
public sealed class QueuedAnswers : IDisposable
{
    private readonly List<Reply> answers = new();
    private readonly LoopbackHttp http;

    public QueuedAnswers() => http = new LoopbackHttp(Respond);

    public int Port => http.Port;

    public string Url => http.Url("getdate.php");

    /// <summary>Requests received so far.</summary>
    public int Hits => http.Hits;

    public ConcurrentQueue<string> Paths => http.Paths;

    /// <summary>Queues an answer; hold it back with <paramref name="gate"/> until the gate is set.</summary>
    public void Answer(string body, ManualResetEventSlim? gate = null)
    {
        lock (answers)
        {
            answers.Add(new Reply(body, gate));
        }
    }

    /// <summary>Refuses connections from now on; held answers are dropped.</summary>
    public void Stop() => http.Stop();

    public void Dispose() => http.Dispose();

    private Task Respond(HttpListenerContext context, int index, CancellationToken stopping)
    {
        Reply answer;
        lock (answers)
        {
            answer = answers.Count == 0 ? new Reply("", null) : answers[Math.Min(index, answers.Count - 1)];
        }

        answer.Gate?.Wait(stopping);
        return LoopbackHttp.Reply(context, answer.Body);
    }

    private sealed record Reply(string Body, ManualResetEventSlim? Gate);
}
