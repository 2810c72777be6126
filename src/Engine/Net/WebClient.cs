using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;

namespace PassBreaker.Engine;

/// <summary>
/// HTTP GETs that run off the main thread and report back through <see cref="Pump"/>, which the engine calls
/// once a frame. Bodies are capped so a hostile or broken server cannot fill memory, and a redirect is
/// followed only on the same host, a few hops at most, so an endpoint cannot send the game elsewhere.
/// </summary>
public sealed class WebClient : IDisposable
{
    public const long DefaultMaxBodyBytes = 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Redirects followed for one request, each on the host the request went to.</summary>
    public const int MaxRedirects = 3;

    private readonly Log log;
    private readonly HttpClient http;
    private readonly CancellationTokenSource closing = new();
    private readonly ConcurrentQueue<(WebRequest Request, WebResult Result)> finished = new();
    private volatile bool disposed;

    public WebClient(Log log)
    {
        this.log = log;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            // followed by hand, so that every hop is checked
            AllowAutoRedirect = false,
        };

        // Each request carries its own time-out; the client-wide one would only get in the way.
        http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Requests issued and not yet delivered by <see cref="Pump"/>.</summary>
    public int InFlight { get; private set; }

    /// <summary>Results waiting for the next <see cref="Pump"/>.</summary>
    internal int ReadyCount => finished.Count;

    public WebRequest Get(string url, TimeSpan? timeout = null, long maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);

        var request = new WebRequest(url, log);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning("Refusing web request to " + url + ": only http and https are allowed");
            request.Finish(new WebResult(0, null, "unsupported URL: " + url));
            return request;
        }

        request.Uri = uri;
        Send(request, timeout, maxBodyBytes);
        return request;
    }

    /// <summary>
    /// Sends a finished request again, to the same address: the same object, so a check repeated every second
    /// makes no garbage on the calling thread. Its result is cleared until the new answer arrives; a failure
    /// that repeats the last one is not logged again.
    /// </summary>
    public void Again(WebRequest request, TimeSpan? timeout = null, long maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentNullException.ThrowIfNull(request);
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        if (!request.IsDone)
        {
            throw new InvalidOperationException("Web request " + request.Url + " is still under way");
        }

        if (request.Uri is null)
        {
            // refused when first made: refused again, without a new warning
            request.Finish(new WebResult(0, null, request.Error));
            return;
        }

        request.Restart();
        Send(request, timeout, maxBodyBytes);
    }

    private void Send(WebRequest request, TimeSpan? timeout, long maxBodyBytes)
    {
        InFlight++;
        var work = request.Work ??= new Sender(this, request);
        work.Timeout = timeout ?? DefaultTimeout;
        work.MaxBodyBytes = maxBodyBytes;
        // a work item of its own, kept with the request: no closure, task or delegate a send
        ThreadPool.UnsafeQueueUserWorkItem(work, preferLocal: false);
    }

    /// <summary>Starts a request's fetch on a pool thread.</summary>
    internal sealed class Sender(WebClient client, WebRequest request) : IThreadPoolWorkItem
    {
        public TimeSpan Timeout;
        public long MaxBodyBytes;

        public void Execute() => _ = client.RunAsync(request, request.Uri!, Timeout, MaxBodyBytes);
    }

    /// <summary>Delivers finished requests and runs their callbacks on the calling thread.</summary>
    public void Pump()
    {
        while (finished.TryDequeue(out var item))
        {
            InFlight--;
            var request = item.Request;
            var error = item.Result.Error;
            if (error is not null && !string.Equals(error, request.LastError, StringComparison.Ordinal))
            {
                log.Warning("Web request " + request.Url + " failed: " + error);
            }
            else if (error is null && request.LastError is not null)
            {
                log.Info("Web request " + request.Url + " answers again");
            }

            request.Finish(item.Result);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        closing.Cancel();
        http.Dispose();
        closing.Dispose();
    }

    private async Task RunAsync(WebRequest request, Uri uri, TimeSpan timeout, long maxBodyBytes)
    {
        WebResult result;
        try
        {
            result = await FetchAsync(uri, timeout, maxBodyBytes).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request must still be delivered or InFlight never drops.
            result = new WebResult(0, null, e.GetType().Name + ": " + e.Message);
        }

        finished.Enqueue((request, result));
    }

    private async Task<WebResult> FetchAsync(Uri uri, TimeSpan timeout, long maxBodyBytes)
    {
        CancellationTokenSource cts;
        try
        {
            cts = CancellationTokenSource.CreateLinkedTokenSource(closing.Token);
        }
        catch (ObjectDisposedException)
        {
            return new WebResult(0, null, "cancelled");
        }

        using (cts)
        {
            var status = 0;
            try
            {
                cts.CancelAfter(timeout);
                var current = uri;
                var response = await http.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                for (var hops = 0; IsRedirect(response.StatusCode); hops++)
                {
                    status = (int)response.StatusCode;
                    var location = response.Headers.Location;
                    response.Dispose();
                    if (location is null)
                    {
                        return new WebResult(status, null, "redirect without a location");
                    }

                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (RedirectRefusal(current, next) is { } refusal)
                    {
                        return new WebResult(status, null, refusal);
                    }

                    if (hops == MaxRedirects)
                    {
                        return new WebResult(status, null, "more than " + MaxRedirects.ToString(CultureInfo.InvariantCulture) + " redirects");
                    }

                    current = next;
                    response = await http.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                }

                using var answered = response;
                status = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    return new WebResult(status, null, "HTTP " + status.ToString(CultureInfo.InvariantCulture));
                }

                if (response.Content.Headers.ContentLength > maxBodyBytes)
                {
                    return new WebResult(status, null, "body too large");
                }

                var body = await ReadCappedAsync(response.Content, maxBodyBytes, cts.Token).ConfigureAwait(false);
                return body is null
                    ? new WebResult(status, null, "body too large")
                    : new WebResult(status, Decode(body), null);
            }
            catch (Exception e) when (disposed && e is OperationCanceledException or ObjectDisposedException or HttpRequestException or IOException)
            {
                // the client closed under the request: whichever way it surfaced, it was cancelled
                return new WebResult(status, null, "cancelled");
            }
            catch (OperationCanceledException) when (closing.IsCancellationRequested)
            {
                return new WebResult(status, null, "cancelled");
            }
            catch (OperationCanceledException)
            {
                return new WebResult(status, null, "timed out after " + ((long)timeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture) + " ms");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                return new WebResult(status, null, e.Message);
            }
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>
    /// Why a redirect from one address to the next is not followed, or null when it may be: only to the
    /// same host and port over http or https (http to https on the default ports included), never from
    /// https down to http.
    /// </summary>
    internal static string? RedirectRefusal(Uri from, Uri to)
    {
        var web = to.Scheme == Uri.UriSchemeHttp || to.Scheme == Uri.UriSchemeHttps;
        if (!web || !string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
            || (from.Port != to.Port && !(from.IsDefaultPort && to.IsDefaultPort)))
        {
            return "redirect to another host refused: " + (web ? to.GetLeftPart(UriPartial.Authority) : to.Scheme + ":");
        }

        return from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp ? "redirect from https to http refused" : null;
    }

    /// <summary>The body, or null once it passes the cap (whatever the headers claimed).</summary>
    private static async Task<MemoryStream?> ReadCappedAsync(HttpContent content, long maxBodyBytes, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var body = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxBodyBytes)
                {
                    return null;
                }

                body.Write(chunk, 0, read);
            }

            return body;
        }
    }

    private static string Decode(MemoryStream body)
    {
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        var preamble = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return Encoding.UTF8.GetString(bytes);
    }
}
