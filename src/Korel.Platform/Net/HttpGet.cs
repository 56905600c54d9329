namespace Korel.Platform;

/// <summary>One HTTP GET a routine can wait for (<c>yield return HttpGet.Send(url)</c>).</summary>
public sealed class HttpGet : HttpRequest
{
    /// <summary>The usual HTTP client default, used when no timeout is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    /// <summary>The largest body read when the caller names no limit.</summary>
    public const long MaxBodyBytes = 16 * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient(followRedirects: true, MaxBodyBytes);

    private protected override string Method => "GET";

    private HttpGet(string? url) : base(url) { }

    /// <summary>
    /// Starts the request. A body longer than <paramref name="maxBodyBytes"/> is not read: the request fails, so a
    /// huge answer costs neither the memory nor the time to read it.
    /// </summary>
    public static HttpGet Send(string url, TimeSpan? timeout = null, long maxBodyBytes = MaxBodyBytes)
    {
        var request = new HttpGet(url);
        if (!request.TryAddress(out var uri)) return request;
        var limit = TimeoutOr(timeout, DefaultTimeout);
        long maxBody = Math.Clamp(maxBodyBytes, 0, MaxBodyBytes);
        _ = Task.Run(() => request.RunAsync(Client, new HttpRequestMessage(HttpMethod.Get, uri), limit, maxBody));
        return request;
    }
}
