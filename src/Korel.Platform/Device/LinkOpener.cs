using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korel.Platform;

/// <summary>Starts a process; the default one really starts it, tests put a recorder here.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo info);
}

internal sealed class SystemProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}

/// <summary>
/// Opens web links with the operating system's opener. Only absolute http and https addresses pass; the
/// address is one argument of the opener, never text for a shell.
/// </summary>
public static class LinkOpener
{
    public static IProcessLauncher Launcher { get; set; } = new SystemProcessLauncher();

    public static bool Open(string? url)
    {
        if (!TryNormalise(url, out var address))
        {
            Log.Warning($"Refused to open link (only absolute http and https addresses): {url}");
            return false;
        }
        var info = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
        };
        info.ArgumentList.Add(address);
        try
        {
            Launcher.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open link with {info.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>The escaped absolute form of an http or https address, so spaces and quotes cannot split it.</summary>
    public static bool TryNormalise(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri.AbsoluteUri;
        return true;
    }

    private static string OpenerProgram()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) return "explorer.exe";
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return "open";
        return "xdg-open";
    }
}
