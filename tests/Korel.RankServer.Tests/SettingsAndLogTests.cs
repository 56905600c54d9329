/*
 * Checks how the server refuses bad settings and what its log leaves out. Bad settings are tried
 * in-process through RunningServer, where the exception's message is read, and once as a separate
 * dotnet process, where the exit code and stderr are read. The log test adds Captured as a logger
 * provider, sends requests that succeed and fail with known secrets, and only then searches the
 * collected lines.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer.Tests;

/// <summary>Settings checked at start, and what the log may never hold.</summary>
public sealed class SettingsAndLogTests
{
    /// <summary>
    /// Each row pairs arguments with text the error must contain. Where only the setting's name is
    /// given, as for "many", the rest of the wording is left open.
    /// </summary>
    public static TheoryData<string[], string> BadSettings => new()
    {
        { ["--Rank:TopCount=0"], "Rank:TopCount must be a whole number from 1 to 1000 (is 0)" },
        { ["--RateLimit:Burst=0"], "RateLimit:Burst must be a whole number from 1 to 1000000 (is 0)" },
        { ["--Rank:TopCount=many"], "Rank:TopCount" },
        { ["--Games:0:Id=1", "--Games:0:Keep=Sideways"], "Games:0:Keep" },
        { ["--Games:0:Id=1", "--Games:1:Id=1"], "Games names game 1 twice" },
        { ["--Operators:0:Name=bob", "--Operators:0:TokenSha256=secret"], "Operators: bob TokenSha256 must be the 64 hex digits of the token's SHA-256" },
        { ["--ForwardedHeaders:KnownProxies:0=balancer"], "ForwardedHeaders:KnownProxies: 'balancer' is not an IP address" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task ABadSettingStopsTheServerNamingTheSetting(string[] settings, string expected)
    {
        using var kind = new SqliteKind();
        // Any exception type will do, since the message is what counts. The bad settings follow
        // the store's arguments, so the store itself is valid.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => RunningServer.StartAsync([.. kind.Args, .. settings]));
        Assert.Contains(expected, e.Message);
        // Nothing was opened: the data folder holds no database.
        Assert.False(File.Exists(Path.Combine(kind.Folder.FullName, SqliteRankStore.FileName)));
    }

    [Fact]
    public async Task TheProgramSaysABadSettingInOneLine()
    {
        using var kind = new SqliteKind();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korel.RankServer.dll"));
        // Port 0 asks the system for a free port, so the address cannot be the reason the start
        // fails.
        foreach (var a in (string[])[.. kind.Args, "--urls", "http://127.0.0.1:0", "--Rank:TopCount=0"]) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // This read starts before stdout is drained: a child that fills an unread pipe blocks and
        // would not exit.
        var stderr = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "the server did not exit");
        // A bad setting exits with 2, while a port already taken exits with 1.
        Assert.Equal(2, process.ExitCode);
        // The whole of stderr is compared, so a stack trace or a second line fails the test too.
        Assert.Equal("Korel.RankServer could not start: bad setting: Rank:TopCount must be a whole number from 1 to 1000 (is 0)\n", await stderr);
    }

    private sealed class Captured : ILoggerProvider
    {
        /// <summary>
        /// Server threads may log at the same time as each other, so the queue must be thread-safe.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();
        public ILogger CreateLogger(string categoryName) => new Logger(this);
        public void Dispose() { }

        private sealed class Logger(Captured to) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;
            /// <summary>
            /// The exception is added in full because formatters usually leave it out; a secret
            /// inside an exception's message is then found as well.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                to.Lines.Enqueue(formatter(state, exception) + " " + exception);
        }
    }

    [Fact]
    public async Task TheLogNeverHoldsATokenACodeOrAQuery()
    {
        using var kind = new SqliteKind();
        var log = new Captured();
        const string opToken = "the-operators-own-token";
        // The server is configured with the hash alone, 64 hex digits; the plain token is sent
        // only as the bearer of the ban request.
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(opToken)));
        await using var server = await RunningServer.StartAsync(s => s.AddSingleton<ILoggerProvider>(log),
            [.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Operators:0:Name=op", "--Operators:0:TokenSha256=" + hash]);
        using var c = new RankClient(server.BaseUrl);
        var p = await c.Register("日志");
        await c.Save(p, 1, 7);
        var secrets = new List<string> { p.Token, p.JsCode, opToken };
        // A login code works once: the first use answers 200 and the same code then gets 401.
        Assert.Equal(200, (await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + p.JsCode)).Status);
        Assert.Equal(401, (await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + p.JsCode)).Status);
        var fresh = (await c.Send(HttpMethod.Post, "/backend/user/loginCode", null, p.Token)).Json.RootElement.GetProperty("jsCode").GetString()!;
        secrets.Add(fresh);
        // The refused value still contains the whole fresh code, so a log line echoing the bad
        // input would be caught.
        Assert.Equal(400, (await c.Send(HttpMethod.Get, "/backend/user/getOpenid?jsCode=" + fresh + "x")).Status);
        // Changes only the last character, so the length stays right and the token surely differs:
        // one ending in Q now ends in A, one ending in A ends in B.
        var wrong = p.Token[..^1] + (p.Token[^1] == 'A' ? 'B' : 'A');
        secrets.Add(wrong);
        Assert.Equal(401, (await c.Send(HttpMethod.Post, "/backend/rank/saveUserScore?gameId=1", $"{{\"openid\":\"{p.OpenId}\",\"score\":9}}", wrong)).Status);
        // The ban must come before the next save, whose 403 produces the refusal line looked for
        // below.
        Assert.Equal(200, (await c.Send(HttpMethod.Post, "/backend/admin/ban", $"{{\"openid\":\"{p.OpenId}\"}}", opToken)).Status);
        Assert.Equal(403, (await c.Save(p, 1, 8)).Status);
        // Puts a code in the query under another name, so the check does not rest on jsCode alone.
        Assert.Equal(404, (await c.Send(HttpMethod.Get, "/backend/rank/national?gameId=9&secret=" + fresh)).Status);

        var lines = log.Lines.ToArray();
        // These two matches prove that the log was captured; with an empty queue the loop below
        // would pass without checking anything.
        Assert.Contains(lines, l => l.Contains("operator op banned player " + p.OpenId, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("refused POST /backend/rank/saveUserScore from 127.0.0.1: 403", StringComparison.Ordinal));
        foreach (var line in lines)
        {
            foreach (var secret in secrets) Assert.DoesNotContain(secret, line);
            Assert.DoesNotContain("jsCode=", line);
            Assert.DoesNotContain("gameId=", line);
        }
    }
}
