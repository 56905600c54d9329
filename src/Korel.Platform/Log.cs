namespace Korel.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The program's log: information, warning and error lines to every attached sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    private static int _sinkCount;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Nobody listening (benchmarks): nothing to build.
        if (Volatile.Read(ref _sinkCount) == 0) return;
        var entry = new LogEntry(level, message, DateTime.Now);
        // Answers from network tasks may log off the main thread.
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                // A sink that cannot write (the console's pipe closed, a full disk) loses the line, not the caller.
                try { sink.Write(entry); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
            _sinkCount = Sinks.Count;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            _sinkCount = Sinks.Count;
        }
    }

    /// <summary>
    /// Starts capturing lines of <paramref name="minimum"/> and above until the returned sink is disposed; tests
    /// read <see cref="CaptureSink.Entries"/>. A capture that lives as long as the program keeps only what it reads.
    /// </summary>
    public static CaptureSink Capture(LogLevel minimum = LogLevel.Info)
    {
        var sink = new CaptureSink(minimum);
        AddSink(sink);
        return sink;
    }
}

public sealed class CaptureSink(LogLevel minimum = LogLevel.Info) : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);
    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveSink(this);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine($"[{entry.Level.ToString().ToUpperInvariant()}] {entry.Message}");
    }
}

/// <summary>
/// Appends lines to a file, each written through at once so a crash keeps what led to it. A line that cannot be
/// written (a full or vanished disk) is dropped, never raised to the caller: the program says so once on the
/// console, and the file notes how many lines it missed once writing works again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle _file;
    private readonly TextWriter _console;
    private readonly object _gate = new();
    private long _dropped;
    private bool _warned;

    public string Path { get; }

    /// <summary>Opens (or creates) the file; throws when it cannot be opened at all (a read-only folder).</summary>
    /// <param name="console">Where the one warning about dropped lines goes; the console's error stream by default.</param>
    public FileLogSink(string path, TextWriter? console = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _console = console ?? Console.Error;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _file = File.OpenHandle(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Lines dropped since the last one that was written.</summary>
    public long Dropped { get { lock (_gate) return _dropped; } }

    public void Write(in LogEntry entry)
    {
        var line = $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}\n";
        lock (_gate)
        {
            // The first line that fits again says how many are missing before it (one write: both land or neither).
            if (_dropped > 0) line = $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} WARNING {_dropped} log line(s) could not be written and are missing here\n" + line;
            if (TryAppend(line)) _dropped = 0;
            else _dropped++;
        }
    }

    private bool TryAppend(string text)
    {
        long end = -1;
        try
        {
            end = RandomAccess.GetLength(_file);
            RandomAccess.Write(_file, Utf8.GetBytes(text), end);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Part of the line may have landed before the disk filled: cut it off so the file holds whole lines.
            try { if (end >= 0) RandomAccess.SetLength(_file, end); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
            if (!_warned)
            {
                _warned = true;
                try { _console.WriteLine($"[WARNING] Log file {Path} cannot be written ({e.Message}); log lines are dropped until it can"); }
                catch (IOException) { }
            }
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
