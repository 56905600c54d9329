/*
 * Exercises ArtDiskCache through Sprite.Prepare, which is given the cache's Load and Store. Each
 * test counts how often the painter runs, so a picture that came from disk shows as a count that
 * did not move. The cache gets a temporary folder per test, which Dispose removes afterwards.
 */
using Korel.Platform;
using Korel.Platform.Tests.Storage;

namespace Korel.Platform.Tests.Rendering;

public sealed class ArtDiskCacheTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The callback runs inside the painter, so it fires once per real painting and not when the
    /// pixels are loaded from disk.
    /// </summary>
    private static Sprite Disc(string name, Action? painted = null) => new(name, 64, 48, pb =>
    {
        painted?.Invoke();
        pb.Fill(Shape.Circle(30, 24, 20), Color.Hex(0x4A9BF0));
    });

    [Fact]
    public void A_picture_painted_once_is_read_back_on_the_next_start_without_painting()
    {
        var cache = new ArtDiskCache(_dir.Path);
        int paints = 0;
        var first = Disc("disc", () => paints++);
        first.Prepare(cache.Load, cache.Store);
        var painted = first.TakePrepared()!;
        Assert.Equal(1, paints);

        var again = Disc("disc", () => paints++);
        again.Prepare(cache.Load, cache.Store);
        Assert.Equal(1, paints);
        Assert.Equal(painted.Data, again.TakePrepared()!.Data);
        // TakePrepared hands the pixels over once; a second call finds nothing left.
        Assert.Null(again.TakePrepared());

        // Another key or size is another recipe.
        var other = Disc("disc2", () => paints++);
        other.Prepare(cache.Load, cache.Store);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_damaged_cache_file_is_painted_again_and_an_unwritable_cache_still_paints()
    {
        var cache = new ArtDiskCache(_dir.Path);
        Disc("disc").Prepare(cache.Load, cache.Store);
        var file = Assert.Single(Directory.GetFiles(_dir.Path));
        // Ten bytes cannot be a 64 x 48 RGBA picture, which needs 12288, so Load has to refuse the
        // file.
        File.WriteAllBytes(file, new byte[10]);
        int paints = 0;
        var s = Disc("disc", () => paints++);
        s.Prepare(cache.Load, cache.Store);
        Assert.Equal(1, paints);
        // The repainted picture replaced the damaged file under the same name, at its full length.
        Assert.Equal(64 * 48 * 4, new FileInfo(file).Length);

        using var log = Log.Capture();
        // A plain file in place of the parent folder makes it impossible to create "blocked/art".
        File.WriteAllText(Path.Combine(_dir.Path, "blocked"), "a file where the folder should be");
        var broken = new ArtDiskCache(Path.Combine(_dir.Path, "blocked", "art"));
        var t = Disc("disc3", () => paints++);
        t.Prepare(broken.Load, broken.Store);
        Assert.Equal(2, paints);
        Assert.NotNull(t.TakePrepared());
        // Load and Store both meet the bad folder, yet a single warning is logged.
        Assert.Single(log.Warnings);
    }
}
