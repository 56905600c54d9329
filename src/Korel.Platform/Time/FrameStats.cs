using System.Diagnostics;
using System.Globalization;

namespace Korel.Platform;

/// <summary>
/// Frame times as the player sees them: from one frame's start to the next one's, so whatever the host does
/// between two steps (presenting, waiting for the display) is in the frame it follows. Live percentiles come from
/// a histogram of 0.1 ms buckets (bounded, cheap to read at any time); with <see cref="KeepFrames"/> every time is
/// also kept, and <see cref="Write"/> reports the exact figures of those.
/// </summary>
public sealed class FrameStats
{
    internal const int BucketsPerMs = 10;
    private const int Buckets = 20_000; // 2 s; longer frames share the last bucket (the maximum stays exact)

    private readonly int[] _histogram = new int[Buckets];
    private readonly List<float> _frames = new();
    private long _lastStart;
    private bool _ended;

    /// <summary>Keep every frame's time for <see cref="Write"/> (a float per frame).</summary>
    public bool KeepFrames { get; init; }

    public int Count { get; private set; }
    public double MaxMs { get; private set; }
    public double LastMs { get; private set; }
    public IReadOnlyList<float> FramesMs => _frames;

    /// <summary>A frame starts now: the time since the previous start is the previous frame's.</summary>
    public void MarkFrameStart() => MarkFrameStart(Stopwatch.GetTimestamp());

    public void MarkFrameStart(long timestamp)
    {
        if (_ended) return;
        if (_lastStart != 0) Add(Stopwatch.GetElapsedTime(_lastStart, timestamp).TotalMilliseconds);
        _lastStart = timestamp;
    }

    /// <summary>The last frame ends now; frames started later are not counted.</summary>
    public void EndRun()
    {
        MarkFrameStart();
        _ended = true;
    }

    /// <summary>Records one frame of <paramref name="ms"/>.</summary>
    public void Add(double ms)
    {
        ms = Math.Max(0, ms);
        LastMs = ms;
        Count++;
        if (ms > MaxMs) MaxMs = ms;
        _histogram[(int)Math.Min(Buckets - 1, ms * BucketsPerMs)]++;
        if (KeepFrames) _frames.Add((float)ms);
    }

    /// <summary>The <paramref name="fraction"/> percentile rounded down to 0.1 ms (the lower edge of its bucket); 0 before any frame.</summary>
    public double ApproximatePercentile(double fraction)
    {
        if (Count == 0) return 0;
        long rank = RankOf(fraction, Count);
        long seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += _histogram[i];
            if (seen >= rank) return i / (double)BucketsPerMs;
        }
        return MaxMs;
    }

    /// <summary>The nearest-rank percentile of <paramref name="sorted"/>: the value at or below which <paramref name="fraction"/> of them lie.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double fraction) =>
        sorted.Count == 0 ? double.NaN : sorted[(int)RankOf(fraction, sorted.Count) - 1];

    private static long RankOf(double fraction, int count) => Math.Clamp((long)Math.Ceiling(fraction * count), 1, count);

    /// <summary>
    /// The report: a header, one <c>frame N MS</c> line per kept frame, then <c>p50</c>, <c>p99</c> and <c>max</c>
    /// of those frames (milliseconds, three decimals; the summary is computed from the printed values).
    /// </summary>
    public void Write(TextWriter to)
    {
        to.WriteLine("# frame times in ms, frame start to frame start (present included)");
        var printed = new List<double>(_frames.Count);
        for (int i = 0; i < _frames.Count; i++)
        {
            var text = _frames[i].ToString("0.000", CultureInfo.InvariantCulture);
            to.Write("frame ");
            to.Write((i + 1).ToString(CultureInfo.InvariantCulture));
            to.Write(' ');
            to.WriteLine(text);
            printed.Add(double.Parse(text, CultureInfo.InvariantCulture));
        }
        printed.Sort();
        to.WriteLine("frames " + printed.Count.ToString(CultureInfo.InvariantCulture));
        if (printed.Count == 0) return;
        to.WriteLine("p50 " + Percentile(printed, 0.50).ToString("0.000", CultureInfo.InvariantCulture));
        to.WriteLine("p99 " + Percentile(printed, 0.99).ToString("0.000", CultureInfo.InvariantCulture));
        to.WriteLine("max " + printed[^1].ToString("0.000", CultureInfo.InvariantCulture));
    }

    /// <summary>Writes the report to a file; false with a logged error when it cannot be written.</summary>
    public bool WriteFile(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using var writer = new StreamWriter(full);
            Write(writer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"--frame-stats {path} cannot be written ({e.Message})");
            return false;
        }
    }
}

/// <summary>
/// Times every frame into <see cref="Stats"/> and, toggled by F3, shows the figures in the window's top-left corner.
/// </summary>
public sealed class FrameStatsSystem : EngineSystem
{
    public const KeyCode ToggleKey = KeyCode.F3;

    private string _text = "";
    private double _textAge = double.MaxValue;

    // First of all systems, so the mark sits at the same point of every frame.
    public override int Order => int.MinValue;

    public FrameStats Stats { get; set; } = new();
    public bool Shown { get; set; }

    public override void FrameStart()
    {
        Stats.MarkFrameStart();
        if (Engine.Input.GetKeyDown(ToggleKey))
        {
            Shown = !Shown;
            _textAge = double.MaxValue;
        }
        if (!Shown) return;
        // Refreshed twice a second: a text that changes every frame cannot be read.
        _textAge += Stats.LastMs;
        if (_textAge < 500) return;
        _textAge = 0;
        _text = Describe(Stats);
    }

    /// <summary>The on-screen line: the frames so far, their p50, p99 and max, rounded down to 0.1 ms.</summary>
    public static string Describe(FrameStats stats) => string.Create(CultureInfo.InvariantCulture,
        $"{stats.Count} frames  p50 {stats.ApproximatePercentile(0.50):0.0} ms  p99 {stats.ApproximatePercentile(0.99):0.0} ms  max {Math.Floor(stats.MaxMs * FrameStats.BucketsPerMs) / FrameStats.BucketsPerMs:0.0} ms");

    public override void DrawOverlay(IGraphics g)
    {
        if (!Shown || _text.Length == 0) return;
        g.SetSpace(System.Numerics.Matrix3x2.Identity);
        var screen = g.ScreenSize;
        float size = Math.Clamp(screen.Y / 48f, 10f, 28f);
        var width = Engine.TextMeasurer.Measure(_text, size).X;
        float pad = size * 0.4f;
        g.DrawSprite(null, System.Numerics.Matrix3x2.Identity,
            new Rect(0, screen.Y - size - 2 * pad, width + 2 * pad, size + 2 * pad), new Color(0, 0, 0, 0.6f));
        g.DrawText(_text, System.Numerics.Matrix3x2.Identity, new System.Numerics.Vector2(pad, screen.Y - pad), size, Color.White);
    }
}
