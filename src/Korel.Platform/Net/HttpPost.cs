using System.Net.Http.Headers;
using System.Text;

namespace Korel.Platform;

/// <summary>
/// One HTTP POST of a JSON body a routine can wait for (<c>yield return HttpPost.Send(url, json)</c>), with an
/// optional bearer token. The error never holds the token.
/// </summary>
public sealed class HttpPost : HttpRequest
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private const long MaxBodyBytes = 1024 * 1024;

    // A redirect would resend the token elsewhere; a ranking server has no reason to redirect a save.
    private static readonly HttpClient Client = CreateClient(followRedirects: false, MaxBodyBytes);

    private protected override string Method => "POST";

    private HttpPost(string? url) : base(url) { }

    public static HttpPost Send(string url, string json, string? bearerToken = null, TimeSpan? timeout = null)
    {
        var request = new HttpPost(url);
        if (!request.TryAddress(out var uri)) return request;
        var limit = TimeoutOr(timeout, DefaultTimeout);
        _ = Task.Run(() =>
        {
            var message = new HttpRequestMessage(HttpMethod.Post, uri)
            {
                Content = new StringContent(json ?? "", Encoding.UTF8, "application/json"),
            };
            if (!string.IsNullOrEmpty(bearerToken)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
            return request.RunAsync(Client, message, limit, MaxBodyBytes);
        });
        return request;
    }
}
