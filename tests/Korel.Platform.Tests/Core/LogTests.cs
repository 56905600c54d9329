using Korel.Platform;

namespace Korel.Platform.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void LinesReachTheCaptureAndTheFileWithTheirLevel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korel-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "korel.log");
        using var capture = Log.Capture();
        using var errorsOnly = Log.Capture(LogLevel.Error);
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
}
