/*
 * Checks that log lines reach captures and files, and that a file sink survives a disk that
 * refuses writes. The first test goes through the static Log; the disk tests mostly write to the
 * sink directly and hand it a StringWriter as console, so its own complaints can be read. While
 * writes fail the sink counts lost lines in Dropped, and once one succeeds it notes the gap in the
 * file and resets the count.
 */
using Korel.Platform;
using Korel.Tests;

namespace Korel.Platform.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void LinesReachTheCaptureAndTheFileWithTheirLevel()
    {
        // A unique directory that the test never creates itself, so the sink has to.
        var dir = Path.Combine(Path.GetTempPath(), "korel-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "korel.log");
        using var capture = Log.Capture();
        using var errorsOnly = Log.Capture(LogLevel.Error);
        // The inner using closes the file before it is read back below.
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            Log.Info("信息 one");
            Log.Warning("two");
            Log.Error("three");
            Log.RemoveSink(file);
        }
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, capture.Entries.Select(e => e.Level));
        // A capture kept for a whole session holds only the level it reads.
        Assert.Equal("three", Assert.Single(errorsOnly.Entries).Message);
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO 信息 one", lines[0]);
        Assert.EndsWith("WARNING two", lines[1]);
        Assert.EndsWith("ERROR three", lines[2]);
        Directory.Delete(dir, true);
    }

    private static LogEntry Line(string message, LogLevel level = LogLevel.Info) => new(level, message, DateTime.Now);

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_log_file_on_a_full_device_drops_its_lines_and_says_so_once_on_the_console()
    {
        var console = new StringWriter();
        // On Linux /dev/full can be opened, but writes to it fail as if the disk were full.
        using (var sink = new FileLogSink("/dev/full", console))
        {
            sink.Write(Line("one"));
            sink.Write(Line("two", LogLevel.Error));
            // Through the log itself too: the caller of a log line never sees the disk's trouble.
            Log.AddSink(sink);
            try { Log.Warning("three"); }
            finally { Log.RemoveSink(sink); }
            // Two lines written directly and one through Log.
            Assert.Equal(3, sink.Dropped);
        }
        // Three failed writes but a single console line: the trouble is announced once, not for
        // each lost line.
        var warning = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[WARNING] Log file /dev/full cannot be written (", warning);
        Assert.EndsWith("); log lines are dropped until it can", warning);
    }

    [SmallDiskFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_log_file_whose_disk_fills_keeps_whole_lines_and_notes_the_ones_it_missed()
    {
        using var disk = new SmallDisk(256);
        var path = Path.Combine(disk.Path, "korel.log");
        var console = new StringWriter();
        using (var sink = new FileLogSink(path, console))
        {
            sink.Write(Line("before"));
            disk.Fill();
            // Lines longer than the room left in the file's last page: what lands of them is cut off again.
            sink.Write(Line(new string('a', 5000)));
            sink.Write(Line(new string('b', 5000), LogLevel.Error));
            disk.MakeRoom(4096);
            // Some room is back, but 40,000 characters don't fit in 4096 bytes, so this line is
            // lost as well and is the third in the count.
            sink.Write(Line(new string('c', 40_000)));
            Assert.Equal(3, sink.Dropped);
            disk.MakeRoom();
            // The first write that succeeds puts the note about the three lost lines ahead of its
            // own line and sets Dropped back to 0.
            sink.Write(Line("after", LogLevel.Warning));
            Assert.Equal(0, sink.Dropped);
        }
        var lines = File.ReadAllLines(path);
        // Any fragment of the a, b or c lines left in the file would show up as an extra line or
        // be glued to one of these.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" INFO before", lines[0]);
        Assert.EndsWith(" WARNING 3 log line(s) could not be written and are missing here", lines[1]);
        Assert.EndsWith(" WARNING after", lines[2]);
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
