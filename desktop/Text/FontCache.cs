using Raylib_cs;

namespace Korvel.Desktop.Text;

/// <summary>
/// The TrueType font rasterised once per pixel size, so text drawn at the size it was made for stays
/// crisp; Raylib's default font when there is no font file or it does not load.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly string? path;
    private readonly TraceLogLevel logLevel;
    private readonly Dictionary<int, Font> bySize = new();
    private readonly int[] codepoints = BuildCodepoints();
    private bool failed;

    /// <summary>A cache for a font file (null: the built-in font); <paramref name="logLevel"/> is Raylib's level to restore after loading.</summary>
    public FontCache(string? path, TraceLogLevel logLevel)
    {
        this.path = path;
        this.logLevel = logLevel;
    }

    public bool HasTrueType => path is not null && !failed;

    /// <summary>The font for a pixel size (rounded, at least 6); valid until this cache is disposed.</summary>
    public Font Get(float pixelSize)
    {
        int size = Math.Max(6, (int)MathF.Round(pixelSize));
        if (path is null || failed)
        {
            return Raylib.GetFontDefault();
        }

        if (bySize.TryGetValue(size, out Font font))
        {
            return font;
        }

        // Accented capitals overhang the nominal size and Raylib warns about each; that is expected.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(logLevel);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            failed = true;
            Korvel.Engine.Diagnostics.Log.Warning("Font '" + path + "' did not load; using the built-in font.");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        bySize.Add(size, font);
        return font;
    }

    public void Dispose()
    {
        foreach (Font font in bySize.Values)
        {
            Raylib.UnloadFont(font);
        }

        bySize.Clear();
    }

    // Printable ASCII, Latin-1 and Latin Extended-A, and the punctuation and arrows UI text tends to use.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }
}
