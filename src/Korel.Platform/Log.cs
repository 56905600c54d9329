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
            foreach (var sink in Sinks) sink.Write(entry);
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

/// <summary>Appends lines to a file; each line is flushed so a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) =>
        _writer.WriteLine($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} {entry.Level.ToString().ToUpperInvariant()} {entry.Message}");

    public void Dispose() => _writer.Dispose();
}
