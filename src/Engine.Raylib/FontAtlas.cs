using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A TTF font made ready on a worker thread: its glyphs rasterised, packed into an atlas and the atlas's mipmaps made
/// in memory, so that the window's thread is left only the texture upload (<see cref="Finish"/>). Making the default
/// font's 64-pixel atlas and its mipmaps took about 50 ms of the window's start on a software renderer, where the GL
/// library makes mipmaps on the CPU anyway; begun before the window opens, it is done by the time the first frame
/// needs it. The worker uses only the library's memory functions (font data, atlas packing), never its window or GL.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>The padding round each glyph in the atlas, as the library's own TTF loading gives it.</summary>
    private const int GlyphPadding = 4;

    private readonly int size;
    private readonly int glyphCount;
    private readonly Task<Prepared?> work;
    private bool taken;

    private FontAtlas(string path, int size, int[] codepoints, bool mipmaps)
    {
        this.size = size;
        glyphCount = codepoints.Length;
        work = Task.Factory.StartNew(() => Prepare(path, size, codepoints, mipmaps), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts making the atlas of the TTF (or OTF) file <paramref name="path"/> at <paramref name="size"/> pixels for
    /// <paramref name="codepoints"/> (kept unchanged until <see cref="Finish"/>) on a worker thread. The caller has
    /// checked that the path is a regular file.
    /// </summary>
    public static FontAtlas Begin(string path, int size, int[] codepoints, bool mipmaps) => new(path, size, codepoints, mipmaps);

    /// <summary>
    /// Waits for the worker and uploads the atlas: the font, or null when the file could not be read as a font. Call
    /// once, on the window's thread with the window open; the font is the caller's to unload.
    /// </summary>
    public Font? Finish()
    {
        if (taken)
            throw new InvalidOperationException("The font atlas was already taken.");
        taken = true;
        if (work.Result is not { } prepared)
            return null;
        var texture = LoadTextureFromImage(prepared.Atlas);
        UnloadImage(prepared.Atlas);
        if (texture.Id == 0)
        {
            UnloadFontData(prepared.Glyphs, glyphCount);
            MemFree(prepared.Recs);
            return null;
        }
        SetTextureFilter(texture, prepared.Atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
    }

    /// <summary>Frees what the worker made when <see cref="Finish"/> never took it.</summary>
    public void Dispose()
    {
        if (taken)
            return;
        taken = true;
        if (work.Result is { } prepared)
        {
            UnloadImage(prepared.Atlas);
            UnloadFontData(prepared.Glyphs, glyphCount);
            MemFree(prepared.Recs);
        }
    }

    private static Prepared? Prepare(string path, int size, int[] codepoints, bool mipmaps)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            UnloadFontData(glyphs, codepoints.Length);
            if (recs != null)
                MemFree(recs);
            return null;
        }
        if (mipmaps && atlas.Format == PixelFormat.UncompressedGrayAlpha)
            atlas = WithMipmaps(atlas);
        return new Prepared(atlas, glyphs, recs);
    }

    /// <summary>
    /// The gray-and-alpha image <paramref name="image"/> (unloaded here) with its full chain of mipmaps down to 1 x 1,
    /// each level the 2 x 2 box average of the one above, as the GL library makes them.
    /// </summary>
    private static Image WithMipmaps(Image image)
    {
        const int channels = 2;
        int levels = 1;
        long bytes = (long)image.Width * image.Height * channels;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * channels;
        }
        var chain = (byte*)MemAlloc((uint)bytes);
        if (chain == null)
            return image;
        long first = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, chain, bytes, first);
        byte* source = chain;
        int sw = image.Width, sh = image.Height;
        byte* target = chain + first;
        for (int level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1) * sw, y1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = source[((y0 + x0) * channels) + c] + source[((y0 + x1) * channels) + c]
                            + source[((y1 + x0) * channels) + c] + source[((y1 + x1) * channels) + c];
                        target[(((y * tw) + x) * channels) + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            source = target;
            target += (long)tw * th * channels;
            sw = tw;
            sh = th;
        }
        var result = new Image { Data = chain, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
        UnloadImage(image);
        return result;
    }

    private sealed class Prepared(Image atlas, GlyphInfo* glyphs, Rectangle* recs)
    {
        public Image Atlas { get; } = atlas;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;
    }
}
