/*
 * Tests HTTP requests against a small server on the loopback address that the class runs itself.
 * Serve accepts connections in the background and answers each with raw text, so a test controls
 * the exact status line, headers and body, or keeps the client waiting. Run starts a request
 * inside a routine and steps the host until the routine resumes, which shows that frames go on
 * meanwhile. Dispose cancels _stop and closes the listener, which ends the background tasks.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Korel.Platform;

namespace Korel.Platform.Tests.Net;

public sealed class HttpGetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the real one back, so the listener must
    /// be started first.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public HttpGetTests() => _listener.Start();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _host.Dispose();
    }

    private string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>Answers every connection with <paramref name="respond"/>'s raw bytes after the request head, or never.</summary>
    private void Serve(Func<string, string?> respond)
    {
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancelling or stopping the listener makes the accept throw, which is the normal
                // way out of this loop.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each connection gets its own task, so one that is held open doesn't keep others
                // from being accepted.
                _ = Task.Run(async () =>
                {
                    using var c = client;
                    var stream = c.GetStream();
                    var head = new StringBuilder();
                    var buf = new byte[4096];
                    // The head may arrive in several pieces; the blank line marks its end. A
                    // request body isn't waited for, though part of it may be read along with the
                    // head.
                    while (!head.ToString().Contains("\r\n\r\n"))
                    {
                        int n = await stream.ReadAsync(buf, _stop.Token);
                        // Zero bytes means the client closed the connection before finishing its
                        // head.
                        if (n == 0) return;
                        head.Append(Encoding.ASCII.GetString(buf, 0, n));
                    }
                    string? answer = respond(head.ToString());
                    if (answer == null)
                    {
                        // Holds the connection open without a byte of answer until the test is
                        // disposed, so that the client has to time out.
                        try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                        return;
                    }
                    await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), _stop.Token);
                });
            }
        });
    }

    /// <summary>
    /// Content-Length counts bytes, not characters: 玩家 is two characters but six bytes in UTF-8,
    /// and a character count would cut the body short.
    /// </summary>
    private static string Response(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    private sealed class Waiter : Component
    {
        public HttpGet? Request;
        public bool Resumed;
        public long FramesWaited;

        public IEnumerator Fetch(string url, TimeSpan? timeout)
        {
            long start = Engine.Current.Clock.FrameCount;
            Request = HttpGet.Send(url, timeout);
            yield return Request;
            // Frames that passed while the routine was suspended on the request.
            FramesWaited = Engine.Current.Clock.FrameCount - start;
            Resumed = true;
        }
    }

    /// <summary>Runs a request inside a routine, stepping frames (never blocking on it) until it resumes.</summary>
    private Waiter Run(string url, TimeSpan? timeout = null)
    {
        var w = SceneObject.Create("waiter").AddComponent<Waiter>();
        w.StartRoutine(w.Fetch(url, timeout));
        var clock = Stopwatch.StartNew();
        // The 20 s limit turns a routine that never resumes into a failed assertion and not a hung
        // test run.
        while (!w.Resumed && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.Step();
            // Gives the server and the request real time to make progress between frames.
            Thread.Sleep(2);
        }
        Assert.True(w.Resumed, "the routine never resumed");
        return w;
    }

    [Fact]
    public void SuccessfulAnswerCarriesStatusAndBody()
    {
        string? seenHead = null;
        // Runs on a server task and stores the head before the answer is sent, so it is set by the
        // time the request succeeds.
        Serve(head => { seenHead = head; return Response("200 OK", "[{\"openid\":\"玩家\",\"score\":5}]"); });
        var w = Run(Url("/backend/rank/national?gameId=3"));
        var r = w.Request!;
        Assert.True(r.IsDone);
        Assert.True(r.Succeeded);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("[{\"openid\":\"玩家\",\"score\":5}]", r.Text);
        Assert.Equal("", r.Error);
        Assert.StartsWith("GET /backend/rank/national?gameId=3 HTTP/1.1", seenHead);
        Assert.True(w.FramesWaited >= 1);
    }

    [Fact]
    public void ErrorStatusFailsWithTheStatusLineAndKeepsTheBody()
    {
        Serve(_ => Response("500 Internal Server Error", "boom"));
        var r = Run(Url("/x")).Request!;
        Assert.False(r.Succeeded);
        Assert.Equal(500, r.StatusCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", r.Error);
        Assert.Equal("boom", r.Text);
    }

    [Fact]
    public void RefusedConnectionFailsWithoutStatus()
    {
        // Binding and then releasing a port gives a number that nothing is listening on.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var r = Run($"http://127.0.0.1:{port}/").Request!;
        Assert.False(r.Succeeded);
        // 0 stands for no answer at all, unlike an error status from a server.
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("refused", r.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void SilentServerTimesOut()
    {
        Serve(_ => null);
        var clock = Stopwatch.StartNew();
        var r = Run(Url("/slow"), TimeSpan.FromMilliseconds(300)).Request!;
        // The lower limit, a little under the 300 ms timeout, shows that the request really
        // waited; the upper one is generous for slow machines.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 10);
        Assert.False(r.Succeeded);
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("timed out", r.Error);
    }

    [Fact]
    public void PostSendsTheTokenAndDoesNotFollowARedirectWithIt()
    {
        // Filled from server tasks, possibly at the same time, so it has to be thread-safe.
        var heads = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Serve(head =>
        {
            heads.Enqueue(head);
            // The redirect leads back to this same server, so following it would add a second head
            // to the queue.
            return $"HTTP/1.1 302 Found\r\nLocation: {Url("/elsewhere")}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        });
        var r = HttpPost.Send(Url("/save"), "{\"score\":5}", bearerToken: "tok-123");
        // No frames are stepped here: the request must finish on its own, without the engine's
        // loop.
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        Assert.True(r.IsDone);
        Assert.False(r.Succeeded);
        Assert.Equal(302, r.StatusCode);
        // Error text may end up in logs, so it must not contain the token.
        Assert.DoesNotContain("tok-123", r.Error);
        var head = Assert.Single(heads);
        Assert.StartsWith("POST /save HTTP/1.1", head);
        Assert.Contains("Authorization: Bearer tok-123", head);
        Assert.Contains("Content-Type: application/json", head);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/relative/path")]
    public void AddressesThatAreNotHttpFailAtOnce(string url)
    {
        var r = HttpGet.Send(url);
        // Checked right after Send, with no step or wait: a bad address is rejected without going
        // through the network, and it neither throws nor leaves the request pending.
        Assert.True(r.IsDone);
        Assert.False(r.Succeeded);
        Assert.NotEqual("", r.Error);
    }
}
