namespace Korel.Platform;

/// <summary>
/// The runtime compiles some of its own code the first time it runs: the shared parts of an await that has to wait,
/// of an exception carried across an await and of the JSON writer and Base64 are missing from the ahead-of-time
/// image. The first login dialog a player cancels and the first finished round ran them on the frame thread, each
/// such frame a millisecond or two slower. This runs the same shapes once on a pool thread, after the first frame is
/// shown.
/// </summary>
public static class RuntimeWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        _ = Task.Run(RunAsync);
    }

    private static async Task RunAsync()
    {
        try
        {
            var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
            var waiting = Refused(answer.Task);
            answer.SetResult(null);
            try { await waiting; }
            catch (OperationCanceledException) { }
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var plain = Waits(done.Task);
            done.SetResult();
            await plain;
            _ = Convert.ToBase64String(new byte[48]);
            var json = JsonObjectSerializer.ToJson(new Sample { name = "功德 \"1\"", count = 1, total = 2, done = true, share = 0.5f });
            _ = JsonObjectSerializer.FromJson<Sample>(json);
        }
        catch (Exception e)
        {
            // Nothing depends on it.
            Log.Warning($"Runtime warm-up: {e.GetType().Name}");
        }
    }

    private static async Task Waits(Task done) => await done;

    private sealed class Sample
    {
        public string name = "";
        public int count;
        public long total;
        public bool done;
        public float share;
    }

    // A task of a reference type awaiting one that is not finished yet, which then fails: as a cancelled prompt.
    private static async Task<object> Refused(Task<string?> answer)
    {
        var given = await answer;
        if (given == null) throw new OperationCanceledException("warm-up");
        return given;
    }
}
