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
        // Levels brought up to date ahead of the upload (see Prepare), and the parts of them that changed.
        public List<(int Level, PixelRect Rect)>? Flushed;
        public bool Remake;
    }

    private readonly List<Page> _pages = new();
    private PixelRect _white;
    private Task? _reserving;
    private Texture2D? _ahead;
    private bool _madeAhead;

    private static readonly byte[] Clear = [255, 255, 255, 0];

    public int PageCount
    {
        get
        {
            Ready();
            return _pages.Count;
        }
    }

    /// <summary>
    /// Makes the first page and clears all the room it may grow into, on pool threads, so a first screen's pictures
    /// do not pay for touching fresh memory. Every other use of the atlas waits for it to finish.
    /// </summary>
    public void ReserveAhead()
    {
        if (_pages.Count > 0 || _reserving != null) return;
        _reserving = Task.Run(() =>
        {
            NewPage();
            _pages[0].Sheet.ClearAhead();
        });
    }

    /// <summary>
    /// Makes the first page's texture at its full height now, on the drawing thread while it waits for the first
    /// screen to be built (a screen with text fills that page): making a texture costs a software driver ten times
    /// what filling one does. The first upload fills it when the page has grown to that height, else drops it.
    /// Touches no page, so the pages may be filled on another thread meanwhile.
    /// </summary>
    public void MakeFirstTextureAhead()
    {
        if (_madeAhead) return;
        _madeAhead = true;
        _ahead = RaylibTextures.MakeFilled(Width, MaxHeight, Clear);
    }

    private void Ready()
    {
        if (_reserving is not { } reserving) return;
        _reserving = null;
        reserving.GetAwaiter().GetResult();
    }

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
        Ready();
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
        var page = new Page(new AtlasSheet(Width, FirstHeight, MaxHeight, 4, Clear));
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
        Ready();
        Upload();
        return _pages[page].Texture;
    }

    /// <summary>The page's texture as it is now, without uploading anything.</summary>
    public Texture2D CurrentTexture(int page)
    {
        Ready();
        return _pages[page].Texture;
    }

    /// <summary>
    /// Makes the smaller levels of whatever was added, on the CPU and on any thread while nothing draws, so that the
    /// next <see cref="Upload"/> only copies to the GPU.
    /// </summary>
    public void Prepare()
    {
        Ready();
        foreach (var page in _pages)
        {
            if (!page.Sheet.HasChanges) continue;
            page.Remake |= page.Sheet.Resized || !page.Uploaded;
            var changes = page.Sheet.Flush();
            (page.Flushed ??= new()).AddRange(changes);
        }
    }

    /// <summary>Uploads what was added since the last call; what is queued for drawing goes to the GPU first.</summary>
    public void Upload()
    {
        Ready();
        for (int i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (!page.Sheet.HasChanges && page.Flushed == null) continue;
            Rlgl.DrawRenderBatchActive();
            if (i == 0 && _ahead is { } ahead) AdoptAhead(page, ahead);
            bool remake = page.Remake || page.Sheet.Resized || !page.Uploaded;
            var changes = page.Sheet.Flush();
            if (page.Flushed != null) changes.AddRange(page.Flushed);
            page.Flushed = null;
            page.Remake = false;
            if (!remake && RaylibTextures.UpdateSheet(page.Texture, page.Sheet, changes)) continue;
            if (page.Uploaded) Raylib.UnloadTexture(page.Texture);
            page.Texture = RaylibTextures.LoadSheet(page.Sheet);
            Remakes++;
            page.Uploaded = true;
            if (i == 0) DrawShapesFrom(page.Texture);
        }
    }

    // The texture made ahead becomes the first page's when it is the page's size: every level is then sent, not made.
    private void AdoptAhead(Page page, Texture2D ahead)
    {
        _ahead = null;
        if (page.Uploaded || page.Sheet.Width != ahead.Width || page.Sheet.Height != ahead.Height)
        {
            Raylib.UnloadTexture(ahead);
            return;
        }
        page.Texture = ahead;
        page.Uploaded = true;
        page.Remake = false;
        Remakes++;
        DrawShapesFrom(ahead);
        // Every level whole, as after a resize.
        page.Sheet.Flush();
        page.Flushed = new();
        for (int l = 0; l < page.Sheet.Levels.Count; l++)
        {
            var (w, h) = AtlasSheet.LevelSize(page.Sheet.Width, page.Sheet.Height, l);
            page.Flushed.Add((l, new PixelRect(0, 0, w, h)));
        }
    }

    // Rectangles sample the middle of the first page's white block.
    private void DrawShapesFrom(Texture2D firstPage) =>
        Raylib.SetShapesTexture(firstPage, new Rectangle(_white.X + 2, _white.Y + 2, _white.Width - 4, _white.Height - 4));

    public void Dispose()
    {
        Ready();
        if (_ahead is { } ahead) Raylib.UnloadTexture(ahead);
        _ahead = null;
        _madeAhead = false;
        if (_pages.Count > 0 && _pages[0].Uploaded)
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                new Rectangle(0, 0, 1, 1));
        foreach (var page in _pages)
            if (page.Uploaded) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
    }
}
