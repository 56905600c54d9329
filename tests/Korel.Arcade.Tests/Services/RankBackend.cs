using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korel.Arcade.Tests.Services;

/// <summary>
/// A ranking backend on 127.0.0.1 whose answer a test sets; points the ranking client at itself, so make it after
/// the host (the hub's start applies the configured address).
/// </summary>
internal sealed class RankBackend : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _previousUrl = NetworkRequestTool.testURL;
    private volatile int _status = 200;
    private volatile string _body = "[]";
    private int _requests;

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public int Requests => _requests;
    public string? LastPath { get; private set; }

    /// <summary>
    /// When set, answers in place of the fixed answer: the path and query and the request's body in, the status and
    /// body out. It may take its time, to hold an answer back while the program goes on.
    /// </summary>
    public Func<string, string, Task<(int Status, string Body)>>? Handler { get; set; }

    public RankBackend()
    {
        Port = FreePort();
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(Serve);
        NetworkRequestTool.testURL = BaseUrl + NetworkRequestTool.NationalRankPath;
    }

    public void Answer(int status, string body)
    {
        _status = status;
        _body = body;
    }

    public static int FreePort() => Korel.Loopback.LoopbackService.FreePort();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            LastPath = context.Request.RawUrl;
            Interlocked.Increment(ref _requests);
            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            int status = _status;
            string body = _body;
            if (Handler is { } handler)
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                (status, body) = await handler(context.Request.RawUrl ?? "", await reader.ReadToEndAsync());
            }
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The listener stopped while this answer was held back.
        }
    }

    public void Dispose()
    {
        NetworkRequestTool.testURL = _previousUrl;
        _listener.Stop();
        _listener.Close();
    }
}

internal static class RealTimeStepping
{
    /// <summary>Steps frames while real time passes, for answers that come from another thread.</summary>
    public static bool StepUntilAnswered(this ArcadeHost app, Func<bool> condition, int timeoutMs = 5000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            app.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
