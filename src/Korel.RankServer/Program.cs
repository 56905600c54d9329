using Korel.RankServer;
using Microsoft.Extensions.Options;

try
{
    await using var app = await RankServerApp.BuildAsync(args);
    await app.RunAsync();
    return 0;
}
catch (OptionsValidationException e)
{
    Console.Error.WriteLine($"Korel.RankServer could not start: bad setting: {string.Join("; ", e.Failures)}");
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException
    or FormatException or ArgumentException or StackExchange.Redis.RedisException or TimeoutException)
{
    // A busy port, an unwritable data folder, an unreachable database or Redis, or a setting that is not a value: one clear
    // line, no stack trace.
    Console.Error.WriteLine($"Korel.RankServer could not start: {e.GetType().Name}: {e.Message}");
    return 1;
}
