/*
 * Runs Program.Main inside the test process and judges it by its exit status, its console output
 * and what it leaves in the data folder: korel.log, the preference store and requested output
 * files. Status 2 stands for arguments that cannot be used, 1 for a fault such as an unwritable
 * output file, and 0 for a good run. The test framework makes a new instance for each case, so
 * each works in its own temporary folder, which Dispose deletes. Tests that redirect the console
 * or change static settings put them back in a finally block.
 */
using System.Globalization;
using Korel.Platform;

namespace Korel.Arcade.Tests.Hub;

public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korel-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The bad-argument cases never create the folder, so its absence is accepted here; other
        // failures to delete still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--whatever")]
    [InlineData("--headless", "--screenshot", "/tmp/x.png")]
    public void BadArgumentPrintsUsageAndExitsWithTwo(params string[] args)
    {
        // Console.Error is shared by the whole process, so the old writer is kept and restored
        // even when the assert throws.
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally { Console.SetError(saved); }
        Assert.Contains(CommandLine.Usage, err.ToString());
    }

    [Fact]
    public void QuittingWithAGameOpenCountsItsPlayTime()
    {
        // 320 frames of 1/60 s with 2048 open from the start: five whole seconds and a third.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "320", "--data-dir", _dir, "--seed", "3", "--scene", "Game7_2048" }));
        using var prefs = new SqlitePreferenceStore(_dir);
        var r = JsonObjectSerializer.FromJson<GameStatsRecord>(prefs.GetString("GameStats_Game7_2048"));
        // Leaving the game open without finishing it keeps played, best and scoreSum at 0, yet the
        // time, streak and day are recorded. The 5.33 s are stored as 5.
        Assert.Equal((0, 0, 0L, 5L, 1, 1, DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
            (r.played, r.best, r.scoreSum, r.playSeconds, r.streak, r.longestStreak, r.lastDay));
    }

    [Fact]
    public void HeadlessRunKeepsItsDataInTheFolderAndAnUnknownSceneLeavesTheHub()
    {
        // An unknown scene in a normal headless run is only logged and the status stays 0, whereas
        // the monkey run refuses it with 2.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dir, "--seed", "3", "--scene", "Nope" }));
        var log = File.ReadAllText(Path.Combine(_dir, "korel.log"));
        Assert.Contains("ERROR Unknown scene 'Nope'; the hub stays", log);
        Assert.Contains("First hub frame", log);
        using var prefs = new SqlitePreferenceStore(_dir);
        Assert.Equal(1, prefs.GetInt("musicVolume"));
        Assert.Equal(1, prefs.GetInt("VibrateStatus"));
    }

    [Fact]
    public void MonkeyPlaysTheNamedSceneAndPrintsItsReport()
    {
        var saved = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int status;
        try
        {
            status = Program.Main(new[] { "--monkey", "600", "--seed", "9", "--scene", "Game7_2048", "--data-dir", _dir });
        }
        finally { Console.SetOut(saved); }
        // Single also fails if the report is missing or printed twice.
        var report = output.ToString().Split('\n').Single(l => l.StartsWith("monkey: ", StringComparison.Ordinal));
        Assert.StartsWith("monkey: Game7_2048, seed 9, 600 frames", report);
        // Offline and logged out, the services' expected lines are counted apart; only faults fail the run.
        Assert.Matches(@"^monkey: Game7_2048, seed 9, 600 frames, reopened \d+ times, \d+ offline and \d+ logged-out lines, ", report);
        // The test does not demand a clean run, only that the status agrees with how the report
        // ends.
        Assert.Equal(report.EndsWith("clean", StringComparison.Ordinal) ? 0 : 1, status);
        Assert.Equal(2, Program.Main(new[] { "--monkey", "10", "--scene", "Nope", "--data-dir", _dir }));
    }

    [Fact]
    public void AudioOutWritesOneSecondOfSoundPerSixtyHeadlessFramesAndAnUnwritablePathIsAnError()
    {
        var wav = Path.Combine(_dir, "out.wav");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "60", "--data-dir", _dir, "--audio-out", wav }));
        var samples = WavFileAudioOutput.ReadSamples(wav, out int rate);
        // 60 frames at 1/60 s make one second, so the sample count should equal the rate, with two
        // samples of leeway either way.
        Assert.InRange(samples.Length, rate - 2, rate + 2);

        // The parent folder is left missing on purpose: --audio-out does not create it, and that
        // makes the path unwritable.
        var nowhere = Path.Combine(_dir, "missing-folder", "out.wav");
        Assert.Equal(1, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", _dir, "--audio-out", nowhere }));
        Assert.Contains($"ERROR --audio-out {nowhere} cannot be written", File.ReadAllText(Path.Combine(_dir, "korel.log")));
    }

    [Fact]
    public void FrameStatsFileListsEveryFrameAndFiguresThatAgreeWithThem()
    {
        // The test never creates the "out" folder, so the program must make it before writing.
        var file = Path.Combine(_dir, "out", "frames.txt");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "200", "--data-dir", _dir, "--frame-stats", file }));
        var lines = File.ReadAllLines(file);
        Assert.StartsWith("# ", lines[0]);
        // Splitting on spaces puts the frame number in f[1] and its time in f[2]. The space in the
        // prefix keeps the summary line "frames 200" out.
        var frames = lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        Assert.Equal(Enumerable.Range(1, 200).Select(i => i.ToString(CultureInfo.InvariantCulture)), frames.Select(f => f[1]));
        var ms = frames.Select(f => double.Parse(f[2], CultureInfo.InvariantCulture)).Order().ToList();
        // Returns what follows the name and one space, so "frames 200" gives "200". Single makes a
        // missing or repeated figure fail.
        string Figure(string name) => lines.Single(l => l.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..];
        Assert.Equal("200", Figure("frames"));
        // Nearest rank over 200 frames: the 100th and the 198th smallest.
        Assert.Equal(ms[99].ToString("0.000", CultureInfo.InvariantCulture), Figure("p50"));
        // The list is sorted and counts from zero: 0.99 x 200 = 198, so the 198th smallest is at
        // index 197.
        Assert.Equal(ms[197].ToString("0.000", CultureInfo.InvariantCulture), Figure("p99"));
        Assert.Equal(ms[199].ToString("0.000", CultureInfo.InvariantCulture), Figure("max"));
        Assert.Equal(new[] { "frames", "p50", "p99", "max" }, lines[^4..].Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void UnwritableFrameStatsFileIsAnErrorAfterTheRun()
    {
        Directory.CreateDirectory(_dir);
        // An ordinary file stands where a folder is needed, so the path fails whatever the user's
        // permissions are.
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var file = Path.Combine(blocker, "frames.txt");
        Assert.Equal(1, Program.Main(new[] { "--headless", "--frames", "3", "--data-dir", _dir, "--frame-stats", file }));
        Assert.Contains($"ERROR --frame-stats {file} cannot be written", File.ReadAllText(Path.Combine(_dir, "korel.log")));
    }

    /// <summary>
    /// Raw bytes are used because one case is not valid UTF-8 and could not be held as text. The
    /// surrogate cases are well-formed JSON whose escapes form no valid character; the last two are
    /// valid JSON but not an object.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenSettings => new()
    {
        { "not json", "{ not json"u8.ToArray() },
        { "lone high surrogate", """{"ranking.baseUrl":"\ud800"}"""u8.ToArray() },
        { "lone low surrogate deep inside", """{"other":{"list":["ok","\udc00"]}}"""u8.ToArray() },
        { "lone surrogate in a key", """{"\ud800":1}"""u8.ToArray() },
        { "bytes that are not UTF-8", [.. "{\"ranking.baseUrl\":\""u8, 0xFF, 0xFE, .. "\"}"u8] },
        { "null", "null"u8.ToArray() },
        { "an array", "[1,2]"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenSettings))]
    public void BrokenSettingsFileFallsBackToTheDefaultsWithOneWarningAndTheHubBuilds(string label, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(Path.Combine(_dir, "settings.json"), content);
        try
        {
            // AppSettings.Current is static, so the finally block sets it back to empty values and
            // later tests do not inherit this case's settings.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "2", "--data-dir", _dir }));
            Assert.Equal("http://127.0.0.1:5180", ServiceSettings.RankingBaseUrl);
        }
        finally { AppSettings.Current = AppSettings.FromValues(new Dictionary<string, object>()); }
        var log = File.ReadAllLines(Path.Combine(_dir, "korel.log"));
        Assert.Single(log, l => l.Contains(" WARNING settings.json could not be read", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" ERROR ", StringComparison.Ordinal));
        // The label only names the case in the test results; the discard counts as using the
        // parameter.
        _ = label;
    }
}
