using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korel.Platform;

internal static unsafe class RaylibTextures
{
    /// <summary>
    /// A trilinear-filtered texture of <paramref name="image"/> (one level) with every mipmap level. The levels are
    /// made on the CPU: the driver's own take tens of milliseconds per texture on a software renderer.
    /// </summary>
    public static Texture2D LoadMipmapped(Raylib_cs.Image image)
    {
        int channels = Channels(image.Format);
        Texture2D tex;
        if (channels > 0)
        {
            var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels),
                image.Width, image.Height, channels, out int levels);
            fixed (byte* mips = chain)
            {
                image.Data = mips;
                image.Mipmaps = levels;
                tex = Raylib.LoadTextureFromImage(image);
            }
        }
        else
        {
            tex = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref tex);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>A trilinear-filtered, edge-clamped texture of a whole sheet with its levels as they are.</summary>
    public static Texture2D LoadSheet(AtlasSheet sheet)
    {
        var format = FormatOf(sheet.Channels);
        var levels = sheet.Levels;
        Texture2D tex;
        if (SubImage.CanMake)
        {
            // Each level straight from the sheet, instead of copying them all into one block first (tens of megabytes
            // for a full sheet, on the frame thread).
            uint id;
            fixed (byte* top = levels[0]) id = Rlgl.LoadTexture(top, sheet.Width, sheet.Height, format, 1);
            uint internalFormat, glFormat, type;
            Rlgl.GetGlTextureFormats(format, &internalFormat, &glFormat, &type);
            SubImage.Bind(GlTexture2D, id);
            SubImage.PixelStore(GlUnpackAlignment, 1);
            for (int l = 1; l < levels.Count; l++)
            {
                var (w, h) = AtlasSheet.LevelSize(sheet.Width, sheet.Height, l);
                fixed (byte* pixels = levels[l]) SubImage.Make(GlTexture2D, l, (int)internalFormat, w, h, glFormat, type, pixels);
            }
            SubImage.Bind(GlTexture2D, 0);
            tex = new Texture2D { Id = id, Width = sheet.Width, Height = sheet.Height, Mipmaps = levels.Count, Format = format };
        }
        else
        {
            fixed (byte* chain = sheet.Chain())
            {
                tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image
                {
                    Data = chain,
                    Width = sheet.Width,
                    Height = sheet.Height,
                    Mipmaps = levels.Count,
                    Format = format,
                });
            }
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// A trilinear-filtered, edge-clamped texture with every level, each pixel <paramref name="clear"/>; null when this
    /// driver binding cannot make one level by level.
    /// </summary>
    public static Texture2D? MakeFilled(int width, int height, byte[] clear)
    {
        if (!SubImage.CanMake || !SubImage.CanGenerate) return null;
        var format = FormatOf(clear.Length);
        uint internalFormat, glFormat, type;
        Rlgl.GetGlTextureFormats(format, &internalFormat, &glFormat, &type);
        int levels = MipChain.LevelCount(width, height);
        // Rows of the clear pixel, sent a band at a time into every level.
        const int BandRows = 64;
        var band = new byte[width * BandRows * clear.Length];
        for (int i = 0; i < band.Length; i += clear.Length) clear.CopyTo(band, i);
        uint id = SubImage.Generate();
        SubImage.Bind(GlTexture2D, id);
        SubImage.PixelStore(GlUnpackAlignment, 1);
        fixed (byte* rows = band)
        {
            for (int l = 0; l < levels; l++)
            {
                var (w, h) = AtlasSheet.LevelSize(width, height, l);
                SubImage.Make(GlTexture2D, l, (int)internalFormat, w, h, glFormat, type, null);
                for (int y = 0; y < h; y += BandRows)
                    SubImage.Update(GlTexture2D, l, 0, y, w, Math.Min(BandRows, h - y), glFormat, type, rows);
            }
        }
        SubImage.Bind(GlTexture2D, 0);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// Uploads the changed part of every level of a sheet into its texture. False when this driver binding cannot
    /// reach a level below the top one; the caller then loads the sheet anew.
    /// </summary>
    public static bool UpdateSheet(Texture2D tex, AtlasSheet sheet, List<(int Level, PixelRect Rect)> changes)
    {
        if (!SubImage.Available) return false;
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(FormatOf(sheet.Channels), &internalFormat, &format, &type);
        SubImage.Bind(GlTexture2D, tex.Id);
        SubImage.PixelStore(GlUnpackAlignment, 1);
        var levels = sheet.Levels;
        foreach (var (level, rect) in changes)
        {
            if (rect.IsEmpty) continue;
            int width = AtlasSheet.LevelSize(sheet.Width, sheet.Height, level).Width;
            // Whole rows lie one after another in the sheet already: sent from there, not copied out first.
            if (rect.X == 0 && rect.Width == width)
            {
                fixed (byte* rows = &levels[level][rect.Y * width * sheet.Channels])
                    SubImage.Update(GlTexture2D, level, 0, rect.Y, rect.Width, rect.Height, format, type, rows);
                continue;
            }
            fixed (byte* pixels = sheet.Copy(level, rect))
                SubImage.Update(GlTexture2D, level, rect.X, rect.Y, rect.Width, rect.Height, format, type, pixels);
        }
        SubImage.Bind(GlTexture2D, 0);
        return true;
    }

    private const uint GlTexture2D = 0x0DE1, GlUnpackAlignment = 0x0CF5;

    private static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    private static PixelFormat FormatOf(int channels) => channels switch
    {
        1 => PixelFormat.UncompressedGrayscale,
        2 => PixelFormat.UncompressedGrayAlpha,
        4 => PixelFormat.UncompressedR8G8B8A8,
        _ => throw new ArgumentOutOfRangeException(nameof(channels)),
    };

    /// <summary>
    /// The OpenGL entry points raylib loaded for itself (its exported loader slots), for updating one mipmap level
    /// in place, which raylib's own API cannot. The slots are read at each call: they are filled when a window opens.
    /// </summary>
    private static class SubImage
    {
        private static readonly GladSlot TexSubImage2D = new("glTexSubImage2D"), TexImage2D = new("glTexImage2D"),
            GenTextures = new("glGenTextures"), BindTexture = new("glBindTexture"), PixelStorei = new("glPixelStorei");

        public static bool Available => TexSubImage2D.Loaded && BindTexture.Loaded && PixelStorei.Loaded;

        /// <summary>Whether a texture's levels can be made one by one.</summary>
        public static bool CanMake => Available && TexImage2D.Loaded;

        public static bool CanGenerate => GenTextures.Loaded;

        public static uint Generate()
        {
            uint id;
            ((delegate* unmanaged<int, uint*, void>)GenTextures.Function)(1, &id);
            return id;
        }

        public static void Make(uint target, int level, int internalFormat, int w, int h, uint format, uint type, void* pixels) =>
            ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)TexImage2D.Function)(
                target, level, internalFormat, w, h, 0, format, type, pixels);

        public static void Bind(uint target, uint id) => ((delegate* unmanaged<uint, uint, void>)BindTexture.Function)(target, id);

        public static void PixelStore(uint name, int value) => ((delegate* unmanaged<uint, int, void>)PixelStorei.Function)(name, value);

        public static void Update(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* pixels) =>
            ((delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)TexSubImage2D.Function)(
                target, level, x, y, w, h, format, type, pixels);
    }
}
