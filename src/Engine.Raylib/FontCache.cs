using Engine.Content;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Fonts for text labels: the window's default font (a TTF shipped in content) and any font asset a label names,
/// loaded on first use. A font that cannot be loaded is logged once by name and replaced by the default font; when
/// even that is missing the library's built-in font is used.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Glyph height in the font atlas; labels are scaled from it (mipmapped, so small text stays smooth).</summary>
    public const int AtlasSize = 64;

    private readonly Dictionary<FontAsset, Font?> fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Font> loaded = new();
    private readonly EngineContext context;
    private readonly string? defaultFontPath;
    private readonly Dictionary<int, Font?> fixedSizes = new();

    /// <param name="context">The engine whose log hears of fonts that cannot be loaded.</param>
    /// <param name="defaultFontPath">The window's default TTF; null uses the built-in font.</param>
    /// <param name="defaultAtlas">
    /// The default font's atlas begun earlier with <see cref="BeginDefault"/> for the same path (taken over here), or
    /// null to make it now. Either way the cache is made with the default font uploaded (needs the window open).
    /// </param>
    public FontCache(EngineContext context, string? defaultFontPath, FontAtlas? defaultAtlas = null)
    {
        this.context = context;
        this.defaultFontPath = defaultFontPath;
        // The font library opens whatever it is given; a pipe or a device would stall the window.
        if (defaultFontPath is not null && RegularFile.Problem(defaultFontPath, ContentService.MaxFileBytes) is { } notAFile)
        {
            defaultAtlas?.Dispose();
            Default = Missing("the default font", $"'{defaultFontPath}' {notAFile}");
        }
        else if (defaultFontPath is not null)
        {
            // Null only when the file stopped being a regular one since the check above.
            using var atlas = defaultAtlas ?? BeginDefault(defaultFontPath);
            Default = atlas?.Finish();
            if (Default is { } font)
                loaded.Add(font);
            else
                Missing("the default font", $"'{defaultFontPath}' could not be read");
        }
        BuiltIn = GetFontDefault();
    }

    /// <summary>Printable ASCII and Latin-1, plus a few marks the game's texts use: the glyphs every atlas holds (never changed).</summary>
    private static readonly int[] Codepoints = MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// Starts making the default font's atlas from <paramref name="path"/> on a worker thread, so that it is ready
    /// by the time the window has opened; null when the path is null or no regular file (the cache made with that
    /// path then says why).
    /// </summary>
    public static FontAtlas? BeginDefault(string? path) =>
        path is null || RegularFile.Problem(path, ContentService.MaxFileBytes) is not null ? null : FontAtlas.Begin(path, AtlasSize, Codepoints, mipmaps: true);

    /// <summary>The shipped TTF, or null when it could not be loaded.</summary>
    public Font? Default { get; }

    public Font BuiltIn { get; }

    /// <summary>The font to draw <paramref name="asset"/> with (the default font for null).</summary>
    public Font Get(FontAsset? asset)
    {
        if (asset is null)
            return Default ?? BuiltIn;
        if (!fonts.TryGetValue(asset, out var font))
        {
            font = asset.SourcePath is { } path ? Load(path, $"font '{asset.Name}'") : Missing(asset.Name, "it has no file");
            fonts.Add(asset, font);
        }
        return font ?? Default ?? BuiltIn;
    }

    public void Dispose()
    {
        foreach (var f in loaded)
            UnloadFont(f);
        loaded.Clear();
        fonts.Clear();
        fixedSizes.Clear();
    }

    /// <summary>
    /// The default font with its atlas made at <paramref name="pixels"/> pixels, for text always drawn at about that
    /// size (the inspector's rows): sharper, and cheaper for a software renderer than scaling the large atlas down.
    /// Falls back to <see cref="Get"/>(null) when the default font is missing.
    /// </summary>
    public Font Fixed(int pixels)
    {
        if (!fixedSizes.TryGetValue(pixels, out var font))
        {
            font = defaultFontPath is null || RegularFile.Problem(defaultFontPath, ContentService.MaxFileBytes) is not null
                ? null
                : Load(defaultFontPath, "the default font", pixels, mipmaps: false);
            fixedSizes.Add(pixels, font);
        }
        return font ?? Get(null);
    }

    private Font? Load(string path, string what, int size = AtlasSize, bool mipmaps = true)
    {
        // The font library opens whatever it is given; a pipe or a device would stall the window.
        if (RegularFile.Problem(path, ContentService.MaxFileBytes) is { } notAFile)
            return Missing(what, $"'{path}' {notAFile}");
        var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == BuiltInTextureId())
            return Missing(what, $"'{path}' could not be read");
        if (mipmaps)
        {
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        loaded.Add(font);
        return font;
    }

    private uint BuiltInTextureId() => GetFontDefault().Texture.Id;

    private Font? Missing(string what, string why)
    {
        context.Log.Write(LogLevel.Error, $"Cannot load {what}: {why}; text is drawn with the built-in font.");
        return null;
    }
}
