using Korel.Platform;

// Writes preferences in a loop and reports each key on stdout once its set has returned, until killed.
// Arguments: the data folder, then optionally the first key number (so runs on one folder write new keys).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Korel.StoreProbe <folder> [first]");
    return 2;
}
long first = args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
var store = new SqlitePreferenceStore(args[0]);
var output = Console.Out;
Console.WriteLine("ready");
for (long i = first; ; i++)
{
    string key = $"probe-{i}";
    if (i % 2 == 0) store.SetInt(key, (int)(i * 7));
    else store.SetString(key, $"text {i} 'quoted'");
    output.WriteLine(key);
    output.Flush();
}
