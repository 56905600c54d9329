using System.IO.Hashing;
using System.Reflection;
using System.Text;

namespace Korel.Platform;

/// <summary>
/// Painted pictures kept on disk between runs, so a start shows its screen without painting it again. A file is
/// named by a hash of the picture's recipe: its key and size and the builds of the engine and of the assembly that
/// holds its painter, so any change to the code that paints it paints it afresh. A file that is missing, short or
/// unreadable is simply painted again.
/// </summary>
public sealed class ArtDiskCache
{
    private const string Magic = "KART1";
    private static readonly string EngineBuild = typeof(ArtDiskCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public string Folder { get; }
    private bool _writeFailed;

    public ArtDiskCache(string folder) => Folder = folder;

    private string FileOf(Sprite sprite)
    {
        var painterBuild = sprite.Painter?.Method.Module.ModuleVersionId.ToString("N") ?? "";
        var recipe = $"{Magic}|{EngineBuild}|{painterBuild}|{sprite.Name}|{sprite.Width}x{sprite.Height}";
        // A plain hash, not a cryptographic one: the first of those loads the system's crypto library, which every
        // painter of a first screen would wait for.
        var hash = Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(recipe))).ToLowerInvariant();
        return Path.Combine(Folder, hash + ".rgba");
    }

    public PixelBuffer? Load(Sprite sprite)
    {
        var path = FileOf(sprite);
        try
        {
            var info = new FileInfo(path);
            // A missing or wrong-sized file is known before the picture's buffer is made.
            if (!info.Exists || info.Length != (long)sprite.Width * sprite.Height * 4) return null;
            var buffer = new PixelBuffer(sprite.Width, sprite.Height);
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            f.ReadExactly(buffer.Data);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Store(Sprite sprite, PixelBuffer pixels)
    {
        if (_writeFailed) return;
        var path = FileOf(sprite);
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, pixels.Data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its painting time.
            _writeFailed = true;
            Log.Warning($"Picture cache {Folder} cannot be written ({e.Message}); pictures are painted at every start");
            try { File.Delete(temp); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
