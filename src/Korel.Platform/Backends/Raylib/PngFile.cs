using Raylib_cs;

namespace Korel.Platform;

/// <summary>Pictures written as PNG files (no window needed).</summary>
public static unsafe class PngFile
{
    /// <summary>Writes <paramref name="pixels"/> (RGBA, row 0 at the top); false (and a warning) when it failed.</summary>
    public static bool Write(PixelBuffer pixels, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* data = pixels.Data)
        {
            var image = new Raylib_cs.Image
            {
                Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
            ok = Raylib.ExportImage(image, path);
        }
        if (!ok) Log.Warning($"Picture '{path}' could not be written");
        return ok;
    }

    /// <summary>Sets the open window's icon (the taskbar's and the title bar's picture).</summary>
    public static void SetWindowIcon(PixelBuffer pixels)
    {
        fixed (byte* data = pixels.Data)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
