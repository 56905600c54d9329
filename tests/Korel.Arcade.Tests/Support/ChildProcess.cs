using System.Diagnostics;

namespace Korel.Arcade.Tests;

/// <summary>Runs a program to its end and returns its exit code with everything it printed.</summary>
internal static class ChildProcess
{
    /// <param name="env">variables to set; a null value removes one</param>
    /// <param name="clearEnvironment">start from an empty environment instead of this process's</param>
    public static (int Code, string Output) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?> env,
        TimeSpan limit, bool clearEnvironment = false)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (clearEnvironment) info.Environment.Clear();
        foreach (var (k, v) in env)
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{file} did not finish within {limit}");
        }
        return (p.ExitCode, output.Result + errors.Result);
    }
}
