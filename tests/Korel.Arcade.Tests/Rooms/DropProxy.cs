/*
 * Accepts loopback connections, opens one to the target server for each, and copies bytes both
 * ways until either side ends. Both sockets of a pair are kept in _open, which the accept loop and
 * the test's thread share under its lock, so DropAll can cut them in the middle of traffic.
 * Clients connect to BaseUrl in place of the server's own address.
 */
using System.Net;
using System.Net.Sockets;

namespace Korel.Arcade.Tests.Rooms;

/// <summary>A loopback relay in front of a server whose connections the test can cut, as a lost network would.</summary>
public sealed class DropProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly List<TcpClient> _open = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _refusing;

    public string BaseUrl { get; }

    public DropProxy(string targetBaseUrl)
    {
        _target = new Uri(targetBaseUrl);
        // Port 0 lets the system choose a free port, so the number can be read only once the
        // listener has started.
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(Accept);
    }

    /// <summary>Cuts every open connection; while <paramref name="refuse"/> new ones are cut at once too.</summary>
    public void DropAll(bool refuse = false)
    {
        // Set before the cut, so a client that reconnects as soon as it is dropped is already
        // refused.
        _refusing = refuse;
        lock (_open)
        {
            foreach (var c in _open) c.Dispose();
            _open.Clear();
        }
    }

    /// <summary>
    /// Lets new connections through again; those already cut stay cut, and their clients have to
    /// reconnect.
    /// </summary>
    public void Allow() => _refusing = false;

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient inbound;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // ends the loop.
            try { inbound = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            if (_refusing)
            {
                inbound.Dispose();
                continue;
            }
            var outbound = new TcpClient();
            try { await outbound.ConnectAsync(_target.Host, _target.Port); }
            catch (SocketException)
            {
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_open) _open.AddRange([inbound, outbound]);
            _ = Pipe(inbound, outbound);
            _ = Pipe(outbound, inbound);
        }
    }

    private static async Task Pipe(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        // When one direction ends, both sockets are closed, which ends the copy the other way too.
        // Disposing them a second time there does nothing.
        from.Dispose();
        to.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        DropAll();
    }
}
