namespace Korel.Platform;

/// <summary>
/// What <see cref="HttpGet"/> and <see cref="HttpPost"/> share: the result a routine reads once <see cref="IsDone"/>
/// turns true, the address check, the client setup and the bounded body read. The request runs on the thread pool;
/// its results are written before <see cref="IsDone"/> turns true and only read after it.
/// </summary>
public abstract class HttpRequest : IYield
{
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

    private protected abstract string Method { get; }

    private protected HttpRequest(string? url) => Url = url ?? "";

    // Timeouts are per request, so a shared client itself never times out.
    private protected static HttpClient CreateClient(bool followRedirects, long maxBodyBytes) => new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = followRedirects,
        MaxAutomaticRedirections = 5,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = maxBodyBytes,
    };

    private protected static TimeSpan TimeoutOr(TimeSpan? timeout, TimeSpan fallback) =>
        timeout is { } t && t > TimeSpan.Zero ? t : fallback;

    /// <summary>The address as an http(s) URI; otherwise the request ends at once with an error.</summary>
    private protected bool TryAddress(out Uri uri)
    {
        if (Uri.TryCreate(Url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return true;
        Error = $"Not an http or https address: {Url}";
        _done = true;
        return false;
    }

    /// <summary>
    /// Sends <paramref name="message"/> and reads the answer. A body longer than <paramref name="maxBody"/> is not
    /// read: the request fails, so a huge answer costs neither the memory nor the time to read it.
    /// </summary>
    private protected async Task RunAsync(HttpClient client, HttpRequestMessage message, TimeSpan timeout, long maxBody)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var _ = message;
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            var body = await ReadLimitedAsync(response.Content, maxBody, cts.Token).ConfigureAwait(false);
            if (body == null)
            {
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
            Error = $"Request timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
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

    public override string ToString() => IsDone ? $"{Method} {Url}: {(Succeeded ? StatusCode.ToString() : Error)}" : $"{Method} {Url}: pending";
}
