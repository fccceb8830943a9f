/*
 * Checks web requests against a small server inside the test process, so no outside network is
 * needed. Requests finish on background threads, but their callbacks must run on the thread that
 * steps the runtime, during a step. Complete enforces this for the tests that send real requests
 * and returns all results, so that callers can assert there was exactly one. The remaining tests
 * cover replacing the service and running offline.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Platform;

public sealed class WebRequestsTests : IDisposable
{
    /// <summary>A tiny HTTP server on loopback: "/hello" answers 200, "/missing" 404, "/silent" never answers.</summary>
    sealed class LoopbackServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so parallel test runs do not collide.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();
        readonly List<TcpClient> _held = new();

        public LoopbackServer()
        {
            _listener.Start();
            // Read after Start, because the chosen port is known only once the listener is bound.
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Serve();
        }

        public int Port { get; }
        public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

        async Task Serve()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling the token or stopping the listener makes the pending accept throw,
                // which is how this loop ends.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Not awaited, so a slow or silent client does not keep the next one from being
                // accepted.
                _ = Answer(client);
            }
        }

        async Task Answer(TcpClient client)
        {
            try
            {
                var stream = client.GetStream();
                var buf = new byte[4096];
                var request = new StringBuilder();
                // A request may arrive in several pieces. The blank line marks the end of its
                // headers, and a GET has no body to wait for.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buf, _stop.Token);
                    if (n == 0) return;
                    request.Append(Encoding.ASCII.GetString(buf, 0, n));
                }
                // The request line reads like "GET /hello HTTP/1.1", so the second word is the
                // path.
                var path = request.ToString().Split(' ')[1];
                // Keeping the client in the list holds the connection open without an answer, so
                // that the caller's timeout ends the request rather than a disconnect. The lock is
                // needed because answers run on pool threads while Dispose walks the list.
                if (path == "/silent") { lock (_held) _held.Add(client); return; }
                var (status, body) = path == "/hello" ? ("200 OK", "hello there") : ("404 Not Found", "no such page");
                var bytes = Encoding.UTF8.GetBytes(body);
                // Content-Length counts encoded bytes, not characters, and "Connection: close"
                // announces the disposal that follows.
                var head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
                client.Dispose();
            }
            catch (Exception) { client.Dispose(); }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    readonly Log _log = Log.Capturing();
    readonly Runtime _runtime;
    readonly WebRequests _web;
    readonly LoopbackServer _server = new();

    public WebRequestsTests()
    {
        // Offline is set to false explicitly, as these tests need requests to reach the loopback
        // server.
        _runtime = new Runtime(new RuntimeOptions { Log = _log, Offline = false });
        _web = new WebRequests(_runtime);
    }

    public void Dispose()
    {
        // The requests are ended before the server and the runtime they depend on.
        _web.Dispose();
        _server.Dispose();
        _runtime.Dispose();
    }

    /// <summary>Waits (bounded) for the request to finish without running a frame, then runs frames until the
    /// callback has come; checks it came only in a frame and on this thread.</summary>
    List<WebResult> Complete(string url, TimeSpan timeout)
    {
        var results = new List<WebResult>();
        int thread = Environment.CurrentManagedThreadId;
        int callbackThread = -1;
        _web.Get(url, timeout, r => { results.Add(r); callbackThread = Environment.CurrentManagedThreadId; });
        // Longer than the largest timeout used here, 10 s, so a request can run into its own
        // timeout before this loop gives up.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (_web.InFlight > 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Equal(0, _web.InFlight);
        Assert.Empty(results); // finished on the network side, but nothing runs until a frame
        _runtime.Step(1f / 60f);
        // The initial -1 matches no managed thread, so this also fails if the callback did not run
        // in the step above.
        Assert.Equal(thread, callbackThread);
        // A second step gives a callback delivered twice the chance to show up as a second result.
        _runtime.Step(1f / 60f);
        return results;
    }

    [Theory]
    [InlineData("/hello", true, 200, "hello there", "")]
    [InlineData("/missing", false, 404, "no such page", "404")]
    public void Answer_arrives_on_the_main_thread_in_the_next_frame(string path, bool success, int status, string text, string error)
    {
        var r = Assert.Single(Complete(_server.Url(path), TimeSpan.FromSeconds(10)));
        Assert.Equal((success, status, text), (r.Success, r.StatusCode, r.Text));
        // The success row passes an empty error, which every string contains, so only the 404 row
        // checks something here.
        Assert.Contains(error, r.Error);
    }

    [Fact]
    public void Server_that_never_answers_times_out()
    {
        var r = Assert.Single(Complete(_server.Url("/silent"), TimeSpan.FromMilliseconds(300)));
        Assert.False(r.Success);
        // No response was received, so there is no HTTP status and 0 takes its place.
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("timed out", r.Error);
    }

    [Fact]
    public void Refused_connection_fails_with_a_reason()
    {
        // Binding and releasing a port yields a number on which nothing is listening, so the
        // connection is refused at once.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var r = Assert.Single(Complete($"http://127.0.0.1:{port}/hello", TimeSpan.FromSeconds(10)));
        Assert.False(r.Success);
        Assert.Equal(0, r.StatusCode);
        Assert.NotEqual("", r.Error);
        // A refusal must be told apart from a server that stays silent.
        Assert.DoesNotContain("timed out", r.Error);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void Bad_address_fails_through_the_callback_and_logs(string url)
    {
        // Even an address rejected before any connection is reported through Complete, so its
        // callback also waits for a frame instead of running inside Get.
        var r = Assert.Single(Complete(url, TimeSpan.FromSeconds(1)));
        Assert.False(r.Success);
        Assert.Equal("bad address", r.Error);
        Assert.Contains(_log.Lines, l => l.Contains("not an http or https address"));
    }

    [Fact]
    public void Runtime_service_can_be_replaced_by_a_fake()
    {
        Assert.IsType<WebRequests>(WebRequests.Of(_runtime));
        Assert.Same(WebRequests.Of(_runtime), WebRequests.Of(_runtime));
        using var other = new Runtime(new RuntimeOptions { Log = _log });
        var fake = new FakeWeb();
        // Set before the first lookup on this runtime, so Of finds the fake instead of supplying a
        // real service.
        other.Services.Set<IWebRequests>(fake);
        Assert.Same(fake, WebRequests.Of(other));
        (WebRequests.Of(_runtime) as IDisposable)!.Dispose();
    }

    sealed class FakeWeb : IWebRequests
    {
        /// <summary>
        /// Calls back at once, unlike the real services, which wait for a frame.
        /// </summary>
        public void Get(string url, TimeSpan timeout, Action<WebResult> done) => done(new WebResult(true, 200, "", ""));
    }

    [Fact]
    public void An_offline_runtime_answers_every_request_as_failed_without_reaching_out()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing(), Offline = true });
        var web = WebRequests.Of(rt);
        Assert.IsType<OfflineWebRequests>(web);
        WebResult? got = null;
        // The .invalid domain is reserved and never resolves, so no real host is involved whatever
        // happens.
        web.Get("https://example.invalid/", TimeSpan.FromSeconds(1), r => got = r);
        Assert.Null(got); // never inline: it comes on the main thread in a later frame
        rt.Step(1 / 60f);
        // An offline request still completes and reports failure, so callers waiting for an answer
        // are not left hanging.
        Assert.False(got!.Value.Success);
        Assert.Equal("offline", got.Value.Error);
    }
}
