using System.Globalization;
using Korel.Platform;

// Sets preferences until it is killed, printing each key once its set has returned.
//   burst <folder> <first> <count>: sets <count> keys in a tight loop, prints "set <count>", then sits idle.
//   stream <folder> <first>: sets a key, prints it, and so on, with a short pause every few keys, as a game does.
if (args.Length < 3 || args[0] is not ("burst" or "stream") || args[0] == "burst" && args.Length < 4)
{
    Console.Error.WriteLine("usage: Korel.StoreProbe burst <folder> <first> <count> | stream <folder> <first>");
    return 2;
}
long first = long.Parse(args[2], CultureInfo.InvariantCulture);
var store = new SqlitePreferenceStore(args[1]);
// The first commit pays for loading and compiling the writer's code; the promise is about the ones after.
store.SetInt("warm-up", 1);
store.WaitUntilWritten(TimeSpan.FromSeconds(10));
var output = Console.Out;
output.WriteLine("ready");
output.Flush();

void Set(long i)
{
    string key = $"probe-{i}";
    if (i % 2 == 0) store.SetInt(key, (int)(i * 7));
    else store.SetString(key, $"text {i} 'quoted'");
}

if (args[0] == "burst")
{
    long count = long.Parse(args[3], CultureInfo.InvariantCulture);
    for (long i = first; i < first + count; i++) Set(i);
    output.WriteLine($"set {count}");
    output.Flush();
    Thread.Sleep(Timeout.Infinite);
}
for (long i = first; ; i++)
{
    Set(i);
    output.WriteLine($"probe-{i}");
    output.Flush();
    if (i % 8 == 0) Thread.Sleep(1);
}
