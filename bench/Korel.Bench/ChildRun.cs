using System.Diagnostics;

namespace Korel.Bench;

/// <summary>Runs a program in a process of its own, for figures a fresh process must give.</summary>
public static class ChildRun
{
    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="args"/> and <paramref name="environment"/> added (a .NET
    /// <c>.dll</c> through <c>dotnet</c>, anything else as the executable it is) and returns its standard output; a
    /// failed run (or one still running after <paramref name="timeout"/>, which is then stopped) says so with its
    /// error output and returns false.
    /// </summary>
    public static bool Run(string program, IEnumerable<string> args, out string output, IReadOnlyDictionary<string, string>? environment = null,
        TimeSpan? timeout = null)
    {
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var described = $"{Path.GetFileName(program)} {string.Join(' ', args)}";
        Process p;
        try
        {
            p = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = "";
            Console.Error.WriteLine($"{described} could not be started ({e.Message})");
            return false;
        }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(timeout ?? Timeout.InfiniteTimeSpan))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                output = stdout.Result;
                Console.Error.WriteLine($"{described} was stopped after {timeout}");
                return false;
            }
            p.WaitForExit();
            output = stdout.Result;
            if (p.ExitCode == 0) return true;
            Console.Error.WriteLine($"{described} failed (exit {p.ExitCode}): {err.Result}");
            return false;
        }
    }
}
