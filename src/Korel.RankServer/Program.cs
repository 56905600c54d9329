using Korel.RankServer;

try
{
    var app = await RankServerApp.BuildAsync(args);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException or InvalidOperationException)
{
    // A busy port, an unwritable data folder or an unreachable database: one clear line, no stack trace.
    Console.Error.WriteLine($"Korel.RankServer could not start: {e.GetType().Name}: {e.Message}");
    return 1;
}
