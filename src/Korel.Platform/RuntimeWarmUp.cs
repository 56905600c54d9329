using System.Reflection;
using System.Runtime.CompilerServices;

namespace Korel.Platform;

/// <summary>
/// The runtime compiles some of its own code the first time it runs: the shared parts of an await that has to wait,
/// of an exception carried across an await, of the JSON writer over lists and dictionaries and of Base64 are missing
/// from the ahead-of-time image, and so is the box that carries the login's own await (generic over its state). The
/// first login dialog a player cancels and the first finished round ran them on the frame thread, each such frame a
/// millisecond or two slower. This runs the same shapes once on a pool thread, after the first frame is shown.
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
            PrepareAwaitBox(typeof(LocalGamePlatform).GetMethod(nameof(LocalGamePlatform.LoginAsync)));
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
        public double ratio = 0.25;
        public List<int> list = [1, 2];
        public int[] array = [3];
        public List<string> names = ["a"];
        public Dictionary<string, int> counts = new() { ["a"] = 1 };
        public Dictionary<string, long> totals = new() { ["b"] = 2 };
        public Dictionary<string, double> shares = new() { ["c"] = 0.5 };
    }

    /// <summary>Compiles the methods of the box an async method's first wait puts its state in (the runtime's own
    /// type, looked up by name: when it is not found nothing is done).</summary>
    private static void PrepareAwaitBox(MethodInfo? method)
    {
        if (method?.GetCustomAttribute<AsyncStateMachineAttribute>()?.StateMachineType is not { } state) return;
        var result = method.ReturnType.IsGenericType ? method.ReturnType.GetGenericArguments()[0] : null;
        if (result == null || result.IsValueType) return;
        var box = typeof(AsyncTaskMethodBuilder<>).MakeGenericType(result)
            .GetNestedType("AsyncStateMachineBox`1", BindingFlags.NonPublic)?.MakeGenericType(result, state);
        if (box == null) return;
        var handles = box.GetGenericArguments().Select(t => t.TypeHandle).ToArray();
        foreach (var m in box.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (m.IsAbstract || m.ContainsGenericParameters && m.IsGenericMethodDefinition) continue;
            RuntimeHelpers.PrepareMethod(m.MethodHandle, handles);
        }
        RuntimeHelpers.RunClassConstructor(box.TypeHandle);
    }

    // A task of a reference type awaiting one that is not finished yet, which then fails: as a cancelled prompt.
    private static async Task<object> Refused(Task<string?> answer)
    {
        var given = await answer;
        if (given == null) throw new OperationCanceledException("warm-up");
        return given;
    }
}
