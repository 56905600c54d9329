using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korel.Loopback;

/// <summary>
/// A throwaway server from the system's packages (redis-server, haproxy) on a free 127.0.0.1 port, its files in a
/// temporary folder; stopped and removed on dispose. Tests and benchmarks start one each; Unavailable says why when
/// the program is not installed.
/// </summary>
public sealed class LoopbackService : IDisposable
{
    private readonly Process _process;
    private readonly DirectoryInfo _folder;
    public int Port { get; }
    public string Name { get; }

    private LoopbackService(string name, Process process, DirectoryInfo folder, int port)
    {
        Name = name;
        _process = process;
        _folder = folder;
        Port = port;
    }

    /// <summary>The full path of a program on PATH or in the sbin folders, or null.</summary>
    public static string? Find(string program)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(["/usr/sbin", "/usr/bin", "/sbin", "/usr/local/bin"]);
        return path.Where(d => d.Length > 0).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);
    }

    public static string? RedisUnavailable => Find("redis-server") == null
        ? "redis-server is not installed (Debian's redis-server package; .ci/run installs it)" : null;

    public static string? HaproxyUnavailable => Find("haproxy") == null
        ? "haproxy is not installed (Debian's haproxy package; .ci/run installs it)" : null;

    /// <summary>A free loopback port (asked of the system, then released for the child to take).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A Redis that keeps nothing on disk, answering PING.</summary>
    public static LoopbackService StartRedis()
    {
        var exe = Find("redis-server") ?? throw new InvalidOperationException(RedisUnavailable);
        var folder = Directory.CreateTempSubdirectory("korel-redis-");
        int port = FreePort();
        var process = Run(exe, folder, ["--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
            "--dir", folder.FullName, "--protected-mode", "yes", "--maxmemory-policy", "noeviction"]);
        var service = new LoopbackService("redis-server", process, folder, port);
        service.WaitUntil(() => Ask(port, "PING\r\n"u8.ToArray()).StartsWith("+PONG", StringComparison.Ordinal));
        return service;
    }

    /// <summary>
    /// HAProxy on a free port, handing HTTP requests round-robin to the given loopback ports, adding the client's
    /// address as X-Forwarded-For (replacing any the client sent). With <paramref name="cpus"/> (a taskset list,
    /// "9-10") it runs one thread on each of those processors only.
    /// </summary>
    public static LoopbackService StartHaproxy(IReadOnlyList<int> backendPorts, string? cpus = null)
    {
        var exe = Find("haproxy") ?? throw new InvalidOperationException(HaproxyUnavailable);
        var folder = Directory.CreateTempSubdirectory("korel-haproxy-");
        int port = FreePort();
        var config = Path.Combine(folder.FullName, "haproxy.cfg");
        int threads = cpus == null ? 0 : CpuCount(cpus);
        File.WriteAllText(config, HaproxyConfig(port, backendPorts, threads));
        var process = cpus == null ? Run(exe, folder, ["-db", "-f", config]) : Run("taskset", folder, ["-c", cpus, exe, "-db", "-f", config]);
        var service = new LoopbackService("haproxy", process, folder, port);
        service.WaitUntil(() => Ask(port, "GET /healthz HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"u8.ToArray()).StartsWith("HTTP/1.1", StringComparison.Ordinal));
        return service;
    }

    private static int CpuCount(string cpus) => cpus.Split(',').Sum(part =>
    {
        var ends = part.Split('-');
        return ends.Length == 2 ? int.Parse(ends[1]) - int.Parse(ends[0]) + 1 : 1;
    });

    public static string HaproxyConfig(int port, IReadOnlyList<int> backendPorts, int threads = 0)
    {
        var sb = new StringBuilder();
        sb.AppendLine("global");
        sb.AppendLine("  maxconn 4096");
        if (threads > 0) sb.AppendLine($"  nbthread {threads}");
        sb.AppendLine("defaults");
        sb.AppendLine("  mode http");
        sb.AppendLine("  option http-keep-alive");
        sb.AppendLine("  timeout connect 5s");
        sb.AppendLine("  timeout client 60s");
        sb.AppendLine("  timeout server 60s");
        sb.AppendLine("frontend rank");
        sb.AppendLine($"  bind 127.0.0.1:{port}");
        // The client's own header is dropped: the servers must see only the address HAProxy saw.
        sb.AppendLine("  http-request del-header X-Forwarded-For");
        sb.AppendLine("  option forwardfor");
        sb.AppendLine("  default_backend servers");
        sb.AppendLine("backend servers");
        sb.AppendLine("  balance roundrobin");
        sb.AppendLine("  http-reuse always");
        for (int i = 0; i < backendPorts.Count; i++) sb.AppendLine($"  server s{i} 127.0.0.1:{backendPorts[i]}");
        return sb.ToString();
    }

    private static Process Run(string exe, DirectoryInfo folder, string[] args)
    {
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder.FullName,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{exe} did not start");
        // Drained so a chatty child never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void WaitUntil(Func<bool> up)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (_process.HasExited)
            {
                var code = _process.ExitCode;
                Dispose();
                throw new InvalidOperationException($"{Name} exited with {code} at start");
            }
            try
            {
                if (up()) return;
            }
            catch (Exception e) when (e is SocketException or IOException) { }
            Thread.Sleep(50);
        }
        Dispose();
        throw new TimeoutException($"{Name} did not answer within 15 s");
    }

    /// <summary>Sends raw bytes and answers what came back first (for start-up probes).</summary>
    private static string Ask(int port, byte[] request)
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 2000, SendTimeout = 2000 };
        s.Connect(IPAddress.Loopback, port);
        s.Send(request);
        var buffer = new byte[256];
        int n = s.Receive(buffer);
        return Encoding.ASCII.GetString(buffer, 0, n);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { _folder.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
