/*
 * Sends requests the server cannot parse and checks that each still gets the right status with a
 * JSON error. They go over a plain socket, because HttpClient would not send such malformed text.
 * Exchange writes the text, reads until the server closes the connection and cuts the result into
 * RawAnswers, which AssertJsonError then judges. The port test instead starts a second server as a
 * process on an address already in use and reads its exit code and output.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Korel.RankServer.Tests;

/// <summary>What the server answers to requests it cannot even read, and how it says it cannot start.</summary>
public sealed class UnreadableRequestTests
{
    /// <summary>
    /// Both sizes must stay above the server's limits, or the request is parsed and the expected
    /// status never comes. Kestrel's defaults are 8,192 bytes for the request line and 32,768 for
    /// the headers together.
    /// </summary>
    private static readonly string LongCode = new('a', 10_000);
    private static readonly string BigHeader = "X-Pad: " + new string('p', 40_000) + "\r\n";

    /// <summary>
    /// Each row holds a name used only in failure messages, the raw request and the expected
    /// status. BigHeader brings its own line end, so the single one after it forms the blank line
    /// that ends the head.
    /// </summary>
    public static TheoryData<string, string, int> Requests => new()
    {
        { "request target over the limit", $"GET /backend/user/getOpenid?jsCode={LongCode} HTTP/1.1\r\nHost: x\r\n\r\n", 414 },
        { "headers over the limit", $"GET /backend/rank/national?gameId=1 HTTP/1.1\r\nHost: x\r\n{BigHeader}\r\n", 431 },
        { "an HTTP version the server does not speak", "GET /backend/rank/national?gameId=1 HTTP/1.2\r\nHost: x\r\n\r\n", 505 },
        { "a request line that is no request line", "GARBAGE\r\n\r\n", 400 },
        { "a header line without a colon", "GET /backend/rank/national?gameId=1 HTTP/1.1\r\nHost: x\r\nnot a header\r\n\r\n", 400 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task ARequestTheServerCannotReadGetsItsStatusWithAJsonError(string name, string request, int status)
    {
        using var kind = new SqliteKind();
        await using var server = await RunningServer.StartAsync([.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted"]);
        var answers = Exchange(server.BaseUrl, request);
        // Exactly one answer is allowed; a second would mean that the server went on reading after
        // the refusal.
        Assert.True(answers.Count == 1, $"{name}: {answers.Count} answers");
        AssertJsonError(answers[0], status, name);
    }

    [Fact]
    public async Task AnUnreadableRequestAfterAGoodOneOnTheSameConnectionStillGetsAJsonError()
    {
        using var kind = new SqliteKind();
        await using var server = await RunningServer.StartAsync([.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted"]);
        // Both requests go out in one send. The first does not ask to close, so the connection
        // stays open for the second, whose refusal ends it and lets Exchange return.
        var answers = Exchange(server.BaseUrl, "GET /backend/rank/national?gameId=1 HTTP/1.1\r\nHost: x\r\n\r\nGARBAGE\r\n\r\n");
        Assert.Equal(2, answers.Count);
        // The store is new, so the ranking is an empty array.
        Assert.Equal((200, "[]"), (answers[0].Status, answers[0].Body));
        AssertJsonError(answers[1], 400, "second request");
    }

    [Fact]
    public async Task APortAlreadyTakenIsToldInOneLine()
    {
        using var kind = new SqliteKind();
        await using var holder = await RunningServer.StartAsync([.. kind.Args, "--RateLimit:PermitsPerSecond=0", "--RateLimit:PlayerPermitsPerSecond=0", "--Rank:UnrecordedSaves=trusted"]);
        // The second server gets a store of its own, leaving the address as the only thing the two
        // compete for.
        using var other = new SqliteKind();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korel.RankServer.dll"));
        foreach (var a in (string[])[.. other.Args, "--urls", holder.BaseUrl]) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes are read while the process runs; if one filled up unread, the child would
        // block and the wait below would time out.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "the server did not exit");
        Assert.Equal(1, process.ExitCode);
        // The text ends with a line break, which would otherwise count as an extra empty line.
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "stderr: " + await stderr);
        // Only the start is compared, because the address that follows changes with each run.
        Assert.StartsWith("Korel.RankServer could not start: IOException: Failed to bind to address", lines[0]);
        // Frames of a .NET stack trace begin with this text; other output on stdout is allowed.
        Assert.DoesNotContain("   at ", await stdout);
    }

    private static void AssertJsonError(RawAnswer answer, int status, string name)
    {
        Assert.True(answer.Status == status, $"{name}: expected {status}, got {answer.Status}");
        // Accepts application/json as well as forms such as application/problem+json.
        Assert.True(answer.ContentType?.StartsWith("application/", StringComparison.Ordinal) == true && answer.ContentType.Contains("json"),
            $"{name}: content type {answer.ContentType}");
        using var json = JsonDocument.Parse(answer.Body);
        // The error must be a non-empty string; a missing property or another JSON type throws
        // here and fails the test too.
        Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("error").GetString()), $"{name}: {answer.Body}");
    }

    private sealed record RawAnswer(int Status, string? ContentType, string Body);

    /// <summary>Sends raw bytes, reads until the server closes the connection, and splits what came into answers.</summary>
    private static List<RawAnswer> Exchange(string baseUrl, string request)
    {
        var uri = new Uri(baseUrl);
        // If the server keeps the connection open, Receive gives up after ten seconds. That
        // timeout is not the reset caught below, so it fails the test. The socket is IPv4 only, so
        // the base URL's host must be reachable that way.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 };
        socket.Connect(uri.Host, uri.Port);
        socket.Send(Encoding.ASCII.GetBytes(request));
        var received = new MemoryStream();
        var buffer = new byte[8192];
        int read;
        try
        {
            while ((read = socket.Receive(buffer)) > 0) received.Write(buffer, 0, read);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            // The server may reset after its last answer when unread bytes remain; what came before still counts.
        }
        var text = Encoding.UTF8.GetString(received.ToArray());
        var answers = new List<RawAnswer>();
        // Each round takes one answer off the front. With a head of 30 characters and a body of 2,
        // headEnd is 30, the body starts at 34 and the next answer at 36.
        while (text.Length > 0)
        {
            int headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            Assert.True(headEnd > 0, "an answer without a head: " + text);
            var head = text[..headEnd].Split("\r\n");
            // Looks in the current answer's head, skipping the status line, and ignores the case
            // of names. The colon is part of the match, so a longer name with the same beginning
            // does not count. Gives null when the header is absent.
            string? Header(string n) => head.Skip(1).Where(h => h.StartsWith(n + ":", StringComparison.OrdinalIgnoreCase))
                .Select(h => h[(n.Length + 1)..].Trim()).FirstOrDefault();
            // An answer without Content-Length is taken to have no body.
            int length = int.Parse(Header("Content-Length") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
            // The status is the second word of the first line: "HTTP/1.1 414 URI Too Long" gives
            // 414.
            answers.Add(new RawAnswer(int.Parse(head[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), Header("Content-Type"),
                text.Substring(headEnd + 4, length)));
            text = text[(headEnd + 4 + length)..];
        }
        return answers;
    }
}
