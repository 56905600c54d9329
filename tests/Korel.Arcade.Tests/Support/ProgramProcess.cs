using System.Diagnostics;

namespace Korel.Arcade.Tests;

/// <summary>The built program in a process of its own, as a player starts it.</summary>
public static class ProgramProcess
{
    /// <summary>Runs it with <paramref name="args"/>; fails the test when it is still running after <paramref name="seconds"/>.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(IEnumerable<string> args, int seconds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korel.Arcade.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program ({string.Join(' ', args)}) did not finish within {seconds} s:\n{await stdout}");
        }
        return (process.ExitCode, await stdout, await stderr);
    }
}
