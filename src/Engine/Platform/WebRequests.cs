using System.Net;

namespace Silkstrike.Engine;

/// <summary>How a web request ended. <see cref="StatusCode"/> is 0 when no response came (timeout, refused, bad address).</summary>
public readonly struct WebResult
{
    public WebResult(bool success, int statusCode, string text, string error)
    {
        Success = success;
        StatusCode = statusCode;
        Text = text;
        Error = error;
    }

    /// <summary>A response with a 2xx status arrived.</summary>
    public bool Success { get; }
    public int StatusCode { get; }
    /// <summary>The response body ("" when there was none).</summary>
    public string Text { get; }
    /// <summary>Why it failed ("" on success).</summary>
    public string Error { get; }

    public override string ToString() => Success ? $"{StatusCode} ({Text.Length} chars)" : $"failed: {StatusCode} {Error}";
}

/// <summary>Plain web requests whose results come back on the main thread.</summary>
public interface IWebRequests
{
    /// <summary>Starts a GET; <paramref name="done"/> runs on the main thread at the start of a later frame, exactly once.</summary>
    void Get(string url, TimeSpan timeout, Action<WebResult> done);
}

/// <summary>GET requests over HttpClient. The callback is handed to the runtime's main-thread queue, never run on the
/// network thread.</summary>
public sealed class WebRequests : IWebRequests, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>Responses larger than this fail rather than fill memory.</summary>
    public const int MaxResponseBytes = 4 << 20;

    readonly Action<Action> _post;
    readonly Log _log;
    readonly HttpClient _client;
    readonly CancellationTokenSource _shutdown = new();
    int _inFlight;

    public WebRequests(Runtime runtime) : this(runtime.Post, runtime.Log) { }

    /// <param name="post">Queues an action for the main thread.</param>
    public WebRequests(Action<Action> post, Log log)
    {
        _post = post;
        _log = log;
        var handler = new SocketsHttpHandler { ConnectTimeout = Timeout.InfiniteTimeSpan, AutomaticDecompression = DecompressionMethods.All };
        // The per-request timeout is ours; the client's own would race it.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxResponseBytes };
    }

    /// <summary>Requests started whose result has not yet been queued for the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>The runtime's requests, created on first use.</summary>
    public static IWebRequests Of(Runtime runtime)
    {
        var w = runtime.Services.Get<IWebRequests>();
        if (w != null) return w;
        IWebRequests made = runtime.Options.Offline ? new OfflineWebRequests(runtime.Post) : new WebRequests(runtime);
        runtime.Services.Set(made);
        return made;
    }

    public void Get(string url, Action<WebResult> done) => Get(url, DefaultTimeout, done);

    public void Get(string url, TimeSpan timeout, Action<WebResult> done)
    {
        if (done == null) { _log.Warn($"web request to '{url}' has no callback; not sent"); return; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warn($"web request: '{url}' is not an http or https address");
            Finish(done, new WebResult(false, 0, "", "bad address"), counted: false);
            return;
        }
        if (timeout <= TimeSpan.Zero) timeout = DefaultTimeout;
        Interlocked.Increment(ref _inFlight);
        _ = Run(uri, timeout, done);
    }

    async Task Run(Uri uri, TimeSpan timeout, Action<WebResult> done)
    {
        WebResult result;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(uri, cts.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            result = response.IsSuccessStatusCode
                ? new WebResult(true, code, text, "")
                : new WebResult(false, code, text, $"HTTP {code} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            result = new WebResult(false, 0, "", _shutdown.IsCancellationRequested ? "cancelled" : $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            result = new WebResult(false, e.StatusCode is { } s ? (int)s : 0, "", e.Message);
        }
        catch (Exception e)
        {
            result = new WebResult(false, 0, "", $"{e.GetType().Name}: {e.Message}");
        }
        Finish(done, result, counted: true);
    }

    void Finish(Action<WebResult> done, WebResult result, bool counted)
    {
        _post(() => done(result));
        if (counted) Interlocked.Decrement(ref _inFlight);
    }

    /// <summary>Cancels what is still running; their callbacks still come, as cancelled.</summary>
    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        _client.Dispose();
    }
}

/// <summary>No network at all: every request fails at once (on the main thread, next frame), as with no connection.
/// Runs that must not reach out (tests, --offline) use it.</summary>
public sealed class OfflineWebRequests : IWebRequests
{
    readonly Action<Action> _post;
    public OfflineWebRequests(Action<Action> post) { _post = post; }
    public int Requests { get; private set; }

    public void Get(string url, TimeSpan timeout, Action<WebResult> done)
    {
        Requests++;
        _post(() => done(new WebResult(false, 0, "", "offline")));
    }
}
