using System.Diagnostics;

namespace Korel.Platform;

/// <summary>Opens a web address in the user's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Throws <see cref="ArgumentException"/> for anything but an absolute http or https address.</summary>
    void Open(string url);
}

public static class WebAddress
{
    /// <summary>The address in canonical form, or an exception saying why it is refused.</summary>
    public static string Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) throw new ArgumentException("the address is empty");
        if (url.Any(char.IsControl) || url.Any(char.IsWhiteSpace)) throw new ArgumentException("the address contains spaces or control characters");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) throw new ArgumentException("the address is not an absolute web address");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"only http and https addresses are opened, not {uri.Scheme}");
        if (string.IsNullOrEmpty(uri.Host)) throw new ArgumentException("the address has no host");
        return uri.AbsoluteUri;
    }
}

/// <summary>The operating system's opener; the address is one argument of the opener program, never shell text.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        var address = WebAddress.Validate(url);
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(address);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
    }
}

/// <summary>Keeps the addresses it was asked to open (headless runs and tests).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(WebAddress.Validate(url));
}
