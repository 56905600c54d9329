using System.Data.Common;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>
/// Every refusal and failure is ProblemDetails that also carries the "error" field the app reads. This is where each
/// one is logged (method, path without its query, address) and counted.
/// </summary>
internal static class Problems
{
    public static void Customize(ProblemDetailsContext context)
    {
        var http = context.HttpContext;
        var problem = context.ProblemDetails;
        int status = problem.Status ?? http.Response.StatusCode;
        var message = problem.Detail ?? DefaultMessage(status);
        problem.Extensions["error"] = message;
        if (status >= 500) return;
        var reason = http.Items[RefusalResult.ReasonKey] as string ?? "status_" + status;
        http.RequestServices.GetRequiredService<RankMetrics>().Refused(reason);
        http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Korel.RankServer")
            .LogWarning("refused {Method} {Path} from {Address}: {Status} {Reason}", http.Request.Method, http.Request.Path.Value,
                http.Connection.RemoteIpAddress, status, message);
    }

    /// <summary>What a refusal the framework made says: in the server's words where there are some.</summary>
    public static string DefaultMessage(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "body is not the JSON object this path takes",
        StatusCodes.Status404NotFound => "no such path",
        StatusCodes.Status413PayloadTooLarge => "body over this path's limit (a save with its record takes up to " +
            $"{RankServerOptions.MaxSaveBodyBytes} bytes, any other request {RankServerOptions.MaxBodyBytes})",
        StatusCodes.Status415UnsupportedMediaType => "body must be sent as application/json",
        _ => Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status).ToLowerInvariant(),
    };

    private static T GetRequiredService<T>(this IServiceProvider services) where T : notnull =>
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<T>(services);
}

/// <summary>
/// A request that failed: 503 when the store did not answer, 500 otherwise; one error line without a stack trace
/// (the path without its query), and the count of store errors.
/// </summary>
internal sealed class FailureHandler(IProblemDetailsService problems, RankMetrics metrics, ILogger<FailureHandler> log) : IExceptionHandler
{
    public async ValueTask<bool> TryHandleAsync(HttpContext context, Exception exception, CancellationToken ct)
    {
        // A body the framework could not read into the path's request is the sender's fault, told in our words.
        if (exception is BadHttpRequestException bad)
        {
            context.Response.StatusCode = bad.StatusCode;
            context.Items[RefusalResult.ReasonKey] = "bad_body";
            return await problems.TryWriteAsync(new ProblemDetailsContext
            {
                HttpContext = context,
                ProblemDetails = { Status = bad.StatusCode, Detail = Problems.DefaultMessage(bad.StatusCode) },
            });
        }
        bool storage = exception is DbException or TimeoutException or StackExchange.Redis.RedisException;
        if (storage) metrics.StoreFailed();
        log.LogError("{Method} {Path} failed: {Kind}: {Message}", context.Request.Method, context.Request.Path.Value, exception.GetType().Name, exception.Message);
        int status = storage ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
        context.Response.StatusCode = status;
        return await problems.TryWriteAsync(new ProblemDetailsContext
        {
            HttpContext = context,
            Exception = exception,
            ProblemDetails = { Status = status, Detail = storage ? "ranking storage unavailable" : "internal error" },
        });
    }
}
