using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Korel.Bench;

/// <summary>
/// The yardstick for the ranking server's list reads: a minimal API, run as a process of its own, that answers
/// every GET of the list's path with the same bytes from memory and does nothing else.
/// </summary>
public static class BareList
{
    public const string Mode = "--bare-list";

    public static int Run(string[] args)
    {
        var bytes = File.ReadAllBytes(args[1]);
        var builder = WebApplication.CreateSlimBuilder(args[2..]);
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        var app = builder.Build();
        app.MapGet("/backend/rank/national", async context =>
        {
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = bytes.Length;
            await context.Response.BodyWriter.WriteAsync(bytes);
        });
        app.Run();
        return 0;
    }
}
