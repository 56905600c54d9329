using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// Small pictures and the font's glyphs share a few large textures, so sprites and text drawn one after another
/// stay in one batch of raylib's instead of each switching the texture. Each page is an <see cref="AtlasSheet"/>: a picture is placed, its edges
/// repeated outwards (so it filters like a texture of its own clamped at its edges), and only the room it took is
/// uploaded. Plain rectangles are drawn from a white block on the first page, so they batch with the pictures too.
/// </summary>
internal sealed unsafe class RaylibSpriteAtlas : IDisposable
{
    /// <summary>Pictures larger than this on either side keep a texture of their own.</summary>
    public const int MaxSide = 256;

    private const int Width = 2048, FirstHeight = 256, MaxHeight = 2048, WhiteSide = 8;

    private sealed class Page(AtlasSheet sheet)
    {
        public AtlasSheet Sheet { get; } = sheet;
        public Texture2D Texture;
        public bool Uploaded;
    }

    private readonly List<Page> _pages = new();
    private PixelRect _white;

    public int PageCount => _pages.Count;

    /// <summary>
    /// Pages made anew so far (the first upload, or a page grown taller). Other uploads only fill room no picture
    /// was drawn from yet, so a frame kept from before still shows what its pictures hold.
    /// </summary>
    public long Remakes { get; private set; }

    /// <summary>Places a picture; false when it is too large for a page (or, rarely, fits no page).</summary>
    public bool TryAdd(PixelBuffer pixels, out int page, out PixelRect at)
    {
        if (!TryPlace(pixels.Width, pixels.Height, out page, out at)) return false;
        _pages[page].Sheet.WriteExtruded(at, pixels.Data, AtlasSheet.Align / 2);
        return true;
    }

    /// <summary>Places a glyph's coverage (one byte a pixel) as white with that alpha, with clear room around it.</summary>
    public bool TryAddGlyph(ReadOnlySpan<byte> coverage, int width, int height, out int page, out PixelRect at)
    {
        if (!TryPlace(width, height, out page, out at)) return false;
        _pages[page].Sheet.Write(at, coverage, 1);
        return true;
    }

    private bool TryPlace(int width, int height, out int page, out PixelRect at)
    {
        page = -1;
        at = default;
        if (width > MaxSide || height > MaxSide) return false;
        if (_pages.Count == 0) NewPage();
        if (!_pages[^1].Sheet.TryPlace(width, height, out at))
        {
            NewPage();
            if (!_pages[^1].Sheet.TryPlace(width, height, out at)) return false;
        }
        page = _pages.Count - 1;
        return true;
    }

    private void NewPage()
    {
        // Clear pixels are white, as glyphs are: filtering at a glyph's edge then fades it out without darkening it.
        var page = new Page(new AtlasSheet(Width, FirstHeight, MaxHeight, 4, [255, 255, 255, 0]));
        _pages.Add(page);
        if (_pages.Count > 1) return;
        page.Sheet.TryPlace(WhiteSide, WhiteSide, out _white);
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        page.Sheet.WriteExtruded(_white, white, AtlasSheet.Align / 2);
    }

    /// <summary>The texture of <paramref name="page"/>, with whatever was added to any page uploaded first.</summary>
    public Texture2D TextureOf(int page)
    {
        Upload();
        return _pages[page].Texture;
    }

    /// <summary>The page's texture as it is now, without uploading anything.</summary>
    public Texture2D CurrentTexture(int page) => _pages[page].Texture;

    /// <summary>The page a texture is, or -1.</summary>
    public int PageOf(uint textureId)
    {
        for (int i = 0; i < _pages.Count; i++)
            if (_pages[i].Uploaded && _pages[i].Texture.Id == textureId) return i;
        return -1;
    }

    /// <summary>Uploads what was added since the last call; what is queued for drawing goes to the GPU first.</summary>
    public void Upload()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (!page.Sheet.HasChanges) continue;
            Rlgl.DrawRenderBatchActive();
            bool remake = page.Sheet.Resized || !page.Uploaded;
            var changes = page.Sheet.Flush();
            if (!remake && RaylibTextures.UpdateSheet(page.Texture, page.Sheet, changes)) continue;
            if (page.Uploaded) Raylib.UnloadTexture(page.Texture);
            page.Texture = RaylibTextures.LoadSheet(page.Sheet);
            Remakes++;
            page.Uploaded = true;
            // Rectangles sample the middle of the white block.
            if (i == 0) Raylib.SetShapesTexture(page.Texture, new Rectangle(_white.X + 2, _white.Y + 2, _white.Width - 4, _white.Height - 4));
        }
    }

    public void Dispose()
    {
        if (_pages.Count > 0 && _pages[0].Uploaded)
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                new Rectangle(0, 0, 1, 1));
        foreach (var page in _pages)
            if (page.Uploaded) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
    }
}
