namespace Korel.Platform;

/// <summary>
/// One HTTP GET a routine can wait for (<c>yield return HttpGet.Send(url)</c>). The request runs on the
/// thread pool; its results are written before <see cref="IsDone"/> turns true and only read after it.
/// </summary>
public sealed class HttpGet : IYield
{
    /// <summary>The usual HTTP client default, used when no timeout is given.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    /// <summary>The largest body read when the caller names no limit.</summary>
    public const long MaxBodyBytes = 16 * 1024 * 1024;

    // Timeouts are per request, so the shared client itself never times out.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    private volatile bool _done;

    public string Url { get; }
    public bool IsDone => _done;

    /// <summary>True for a 2xx answer whose body was received.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The HTTP status; 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body, also for error statuses; empty when none arrived.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Empty on success; else the status line ("HTTP/1.1 500 Internal Server Error") or what went wrong.</summary>
    public string Error { get; private set; } = "";

    private HttpGet(string url) => Url = url;

    /// <summary>
    /// Starts the request. A body longer than <paramref name="maxBodyBytes"/> is not read: the request fails, so a
    /// huge answer costs neither the memory nor the time to read it.
    /// </summary>
    public static HttpGet Send(string url, TimeSpan? timeout = null, long maxBodyBytes = MaxBodyBytes)
    {
        var request = new HttpGet(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Error = $"Not an http or https address: {url}";
            request._done = true;
            return request;
        }
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        long maxBody = Math.Clamp(maxBodyBytes, 0, MaxBodyBytes);
        _ = Task.Run(() => request.RunAsync(uri, limit, maxBody));
        return request;
    }

    private async Task RunAsync(Uri uri, TimeSpan timeout, long maxBody)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            var body = await ReadLimitedAsync(response.Content, maxBody, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
                Succeeded = false;
                Error = $"Answer larger than {maxBody} bytes";
                return;
            }
            Text = body;
            Succeeded = response.IsSuccessStatusCode;
            if (!Succeeded)
                Error = $"HTTP/{response.Version.Major}.{response.Version.Minor} {StatusCode} {response.ReasonPhrase}".TrimEnd();
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            Succeeded = false;
            Error = $"Request timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
            Succeeded = false;
            Error = e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>The body as text, or null when it is longer than <paramref name="maxBody"/> bytes.</summary>
    private static async Task<string?> ReadLimitedAsync(HttpContent content, long maxBody, CancellationToken token)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBody) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBody) return null;
            buffer.Write(chunk, 0, read);
        }
        var charset = content.Headers.ContentType?.CharSet;
        var encoding = System.Text.Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public override string ToString() => IsDone ? $"GET {Url}: {(Succeeded ? StatusCode.ToString() : Error)}" : $"GET {Url}: pending";
}
