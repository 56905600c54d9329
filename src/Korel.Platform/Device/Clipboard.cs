namespace Korel.Platform;

/// <summary>A backend that can put text on the system clipboard.</summary>
public interface IClipboard
{
    void SetClipboardText(string text);
}

/// <summary>The system clipboard when the backend has one; the last text copied is kept either way (headless runs read it).</summary>
public static class Clipboard
{
    public static string? LastText { get; private set; }

    public static void SetText(string text)
    {
        LastText = text;
        if (Engine.HasCurrent && Engine.Current.Backend is IClipboard clipboard) clipboard.SetClipboardText(text);
    }
}
