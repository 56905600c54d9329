using System.Diagnostics;

namespace Korel.Tests;

public static class ShellCommand
{
    /// <summary>Runs a command to its end, its output discarded; the exit status.</summary>
    public static int Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
