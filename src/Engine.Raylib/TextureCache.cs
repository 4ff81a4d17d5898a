/*
 * Turns engine textures into GPU textures on demand and remembers the outcome per texture object,
 * success or failure. TryGet answers from the stored entry while the texture's version matches;
 * otherwise it frees the old copy and has Load build a new one from the pixels or, without pixels,
 * from the file. Callers borrow the handle they get: the cache owns it and unloads it on a version
 * change or in Dispose.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, loaded on first use from the image file or the texture's pixels and reloaded when
/// the texture's version changes. A texture that cannot be loaded is logged once by name; callers then draw plain colour.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two texture objects with equal contents get an entry each.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly EngineContext context;

    public TextureCache(EngineContext context) => this.context = context;

    private sealed class Entry
    {
        public RlTexture gpu;
        public bool valid;
        public int version;
    }

    /// <summary>The GPU copy of <paramref name="texture"/>; false when it is null or could not be loaded.</summary>
    public bool TryGet(EngineTexture? texture, out RlTexture gpu)
    {
        gpu = default;
        if (texture is null)
            return false;
        // A stored failure is answered here too, with false, so a bad texture is neither reloaded
        // nor logged again until its version changes.
        if (entries.TryGetValue(texture, out var e) && e.version == texture.Version)
        {
            gpu = e.gpu;
            return e.valid;
        }
        if (e is null)
        {
            e = new Entry();
            entries.Add(texture, e);
        }
        // Only a valid entry holds a GPU texture to free; it must go before Load overwrites the
        // handle.
        if (e.valid)
            UnloadTexture(e.gpu);
        e.version = texture.Version;
        e.valid = Load(texture, out e.gpu);
        gpu = e.gpu;
        return e.valid;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.valid)
                UnloadTexture(e.gpu);
        entries.Clear();
    }

    private bool Load(EngineTexture texture, out RlTexture gpu)
    {
        gpu = default;
        if (texture.Pixels is { } pixels)
        {
            // More pixels than needed are accepted and the surplus ignored: a 4 x 4 texture needs
            // at least 16.
            if (texture.Width <= 0 || texture.Height <= 0 || pixels.Length < texture.Width * texture.Height)
            {
                context.Log.Write(LogLevel.Error, $"Texture '{texture.Name}' has {pixels.Length} pixels for {texture.Width} x {texture.Height}; drawn in plain colour.");
                return false;
            }
            var bytes = new byte[texture.Width * texture.Height * 4];
            for (int i = 0; i < texture.Width * texture.Height; i++)
            {
                var c = pixels[i];
                bytes[i * 4] = RaylibConvert.Byte(c.r);
                bytes[i * 4 + 1] = RaylibConvert.Byte(c.g);
                bytes[i * 4 + 2] = RaylibConvert.Byte(c.b);
                bytes[i * 4 + 3] = RaylibConvert.Byte(c.a);
            }
            // The pixels stay pinned while the library reads them; the image only borrows this
            // managed array, so it must not go through UnloadImage.
            fixed (byte* data = bytes)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = LoadTextureFromImage(image);
            }
        }
        else if (texture.SourcePath is { } path && File.Exists(path))
        {
            gpu = LoadTexture(path);
        }
        else
        {
            context.Log.Write(LogLevel.Error, $"Texture '{texture.Name}' not found (path '{texture.SourcePath}'); drawn in plain colour.");
            return false;
        }
        if (!IsTextureValid(gpu))
        {
            context.Log.Write(LogLevel.Error, $"Texture '{texture.Name}' could not be loaded; drawn in plain colour.");
            return false;
        }
        SetTextureFilter(gpu, TextureFilter.Bilinear);
        return true;
    }
}
