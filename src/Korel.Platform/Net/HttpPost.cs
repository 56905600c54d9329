using System.Net.Http.Headers;
using System.Text;

namespace Korel.Platform;

/// <summary>
/// One HTTP POST of a JSON body a routine can wait for (<c>yield return HttpPost.Send(url, json)</c>), with an
/// optional bearer token. Like <see cref="HttpGet"/>, it runs on the thread pool and its results are written
/// before <see cref="IsDone"/> turns true.
/// </summary>
public sealed class HttpPost : IYield
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private const long MaxBodyBytes = 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        // A redirect would resend the token elsewhere; a ranking server has no reason to redirect a save.
        AllowAutoRedirect = false,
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
    /// <summary>The response body, also for error statuses.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Empty on success; else the status line or what went wrong (never the token).</summary>
    public string Error { get; private set; } = "";

    private HttpPost(string url) => Url = url;

    public static HttpPost Send(string url, string json, string? bearerToken = null, TimeSpan? timeout = null)
    {
        var request = new HttpPost(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Error = $"Not an http or https address: {url}";
            request._done = true;
            return request;
        }
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        _ = Task.Run(() => request.RunAsync(uri, json ?? "", bearerToken, limit));
        return request;
    }

    private async Task RunAsync(Uri uri, string json, string? token, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = new StringContent(json, Encoding.UTF8, "application/json"),
            };
            if (!string.IsNullOrEmpty(token)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            Text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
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

    public override string ToString() => IsDone ? $"POST {Url}: {(Succeeded ? StatusCode.ToString() : Error)}" : $"POST {Url}: pending";
}
