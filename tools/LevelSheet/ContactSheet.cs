namespace LevelSheet;

/// <summary>Lays screenshots out in rows on a dark background, each with a caption centred under it.</summary>
public static class ContactSheet
{
    /// <summary>Width of one picture on the sheet (pixels); its height keeps the screenshot's proportions.</summary>
    public const int CellWidth = 384;

    /// <summary>Space around and between the pictures (pixels).</summary>
    public const int Gap = 8;

    /// <summary>Size of one pixel of the caption font (pixels).</summary>
    public const int CaptionScale = 2;

    /// <summary>Height of the band under each picture that holds its caption (pixels).</summary>
    public const int CaptionBand = 8 + Glyphs.Height * CaptionScale;

    private static readonly (byte r, byte g, byte b) Background = (0x2A, 0x2A, 0x33), Ink = (0xF4, 0xF1, 0xFA), Shadow = (0x10, 0x10, 0x16);

    public static Image Compose(IReadOnlyList<Image> shots, IReadOnlyList<string> captions, int columns)
    {
        if (shots.Count == 0 || shots.Count != captions.Count)
            throw new ArgumentException($"{shots.Count} pictures and {captions.Count} captions: give one caption per picture, and at least one.", nameof(captions));
        var first = shots[0];
        int cellHeight = (int)MathF.Round(CellWidth * (float)first.Height / first.Width);
        columns = Math.Min(columns, shots.Count);
        int rows = (shots.Count + columns - 1) / columns;
        var sheet = new Image(Gap + columns * (CellWidth + Gap), Gap + rows * (cellHeight + CaptionBand + Gap));
        sheet.Fill(Background.r, Background.g, Background.b);
        for (int i = 0; i < shots.Count; i++)
        {
            int x = Gap + i % columns * (CellWidth + Gap);
            int y = Gap + i / columns * (cellHeight + CaptionBand + Gap);
            sheet.Paste(shots[i].Resized(CellWidth, cellHeight), x, y);
            int width = Glyphs.Measure(captions[i], CaptionScale);
            int tx = x + (CellWidth - width) / 2, ty = y + cellHeight + 5;
            Glyphs.Draw(sheet, captions[i], tx + 1, ty + 1, CaptionScale, Shadow);
            Glyphs.Draw(sheet, captions[i], tx, ty, CaptionScale, Ink);
        }
        return sheet;
    }
}
