using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korel.RankServer;

/// <summary>
/// Kestrel answers a request it cannot read (a malformed request line, a target or headers over its limits, an HTTP
/// version it does not speak) by itself, before any middleware runs, with an empty body. This connection middleware
/// gives those answers the same JSON error as every other refusal. Such an answer is the only one that has an error
/// status, an empty body and closes the connection, so it is recognised by its head; every other answer passes
/// through untouched, at the cost of looking at the first bytes after each flush.
/// </summary>
internal static class ServerRefusals
{
    public static void Use(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen)
    {
        var log = listen.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Korel.RankServer");
        listen.Use(next => async connection =>
        {
            var transport = connection.Transport;
            connection.Transport = new Pipe(transport.Input, new Writer(transport.Output, status =>
                log.LogWarning("refused an unreadable request from {Address}: {Status} {Reason}", connection.RemoteEndPoint, status, Reason(status))));
            try { await next(connection); }
            finally { connection.Transport = transport; }
        });
    }

    public static string Reason(int status) => status switch
    {
        400 => "malformed request",
        408 => "request headers took too long",
        414 => "request target too long",
        431 => "request headers too large",
        505 => "HTTP version not supported",
        _ => Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status).ToLowerInvariant(),
    };

    private static Microsoft.AspNetCore.Mvc.ProblemDetails Problem(int status, string reason) => new()
    {
        Status = status,
        Title = Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(status),
        Detail = reason,
        Extensions = { ["error"] = reason },
    };

    private static byte[] Body(int status, string reason) =>
        System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(Problem(status, reason), RankJson.Default.ProblemDetails);

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input => input;
        public PipeWriter Output => output;
    }

    private sealed class Writer(PipeWriter inner, Action<int> refused) : PipeWriter
    {
        private bool _atStart = true;
        private Memory<byte> _lent;

        public override Memory<byte> GetMemory(int sizeHint = 0) => _lent = inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

        // Kestrel writes a refusal's head in one piece, so the first piece after a flush is all there is to look at.
        public override void Advance(int bytes)
        {
            if (_atStart && bytes > 0)
            {
                _atStart = false;
                if (Rewrite(_lent.Span[..bytes]) is { } answer)
                {
                    refused(answer.Status);
                    // The lent memory is not advanced; the answer is written over it.
                    inner.Write(answer.Bytes);
                    return;
                }
            }
            inner.Advance(bytes);
        }

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
        {
            _atStart = true;
            return inner.FlushAsync(cancellationToken);
        }

        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
        public override long UnflushedBytes => inner.UnflushedBytes;
    }

    private static bool IsErrorStatusLine(ReadOnlySpan<byte> head) =>
        head.Length >= 13 && (head.StartsWith("HTTP/1.1 "u8) || head.StartsWith("HTTP/1.0 "u8)) && head[9] is (byte)'4' or (byte)'5';

    private static readonly byte[] EmptyLength = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] Close = "\r\nConnection: close\r\n"u8.ToArray();

    /// <summary>The answer with a JSON body, when <paramref name="bytes"/> are exactly one empty refusal head.</summary>
    internal static (int Status, byte[] Bytes)? Rewrite(ReadOnlySpan<byte> bytes)
    {
        if (!IsErrorStatusLine(bytes) || !bytes.EndsWith("\r\n\r\n"u8) || bytes.IndexOf("\r\n\r\n"u8) != bytes.Length - 4) return null;
        int at = bytes.IndexOf(EmptyLength);
        if (at < 0 || bytes.IndexOf(Close) < 0 || bytes.IndexOf("\r\nContent-Type:"u8) >= 0) return null;
        int status = (bytes[9] - '0') * 100 + (bytes[10] - '0') * 10 + (bytes[11] - '0');
        var body = Body(status, Reason(status));
        var header = Encoding.ASCII.GetBytes($"\r\nContent-Type: application/problem+json\r\nContent-Length: {body.Length}\r\n");
        var result = new byte[bytes.Length - EmptyLength.Length + header.Length + body.Length];
        bytes[..at].CopyTo(result);
        header.CopyTo(result.AsSpan(at));
        bytes[(at + EmptyLength.Length)..].CopyTo(result.AsSpan(at + header.Length));
        body.CopyTo(result.AsSpan(bytes.Length - EmptyLength.Length + header.Length));
        return (status, result);
    }
}
