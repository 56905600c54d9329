using System.Diagnostics;

namespace Korel.Bench;

/// <summary>Runs a .NET program of this build in a process of its own, for figures a fresh process must give.</summary>
public static class ChildRun
{
    /// <summary>
    /// Runs <c>dotnet <paramref name="dll"/> <paramref name="args"/></c> with <paramref name="environment"/> added and
    /// returns its standard output; a failed run (or one still running after <paramref name="timeout"/>, which is
    /// then stopped) says so with its error output and returns false.
    /// </summary>
    public static bool Dotnet(string dll, IEnumerable<string> args, out string output, IReadOnlyDictionary<string, string>? environment = null,
        TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? Timeout.InfiniteTimeSpan))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            output = stdout.Result;
            Console.Error.WriteLine($"{Path.GetFileName(dll)} {string.Join(' ', info.ArgumentList.Skip(1))} was stopped after {timeout}");
            return false;
        }
        p.WaitForExit();
        output = stdout.Result;
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"{Path.GetFileName(dll)} {string.Join(' ', info.ArgumentList.Skip(1))} failed (exit {p.ExitCode}): {err.Result}");
        return false;
    }
}
