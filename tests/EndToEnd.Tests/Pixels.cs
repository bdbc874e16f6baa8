namespace EndToEnd.Tests;

/// <summary>A rectangle of screen pixels, right and bottom edges excluded.</summary>
public readonly record struct Region(int Left, int Top, int Right, int Bottom)
{
    public Region Row(int top, int height) => new(Left, top, Right, top + height);

    /// <summary>An entry of the interface's layout table in a window of that size, shrunk by an inset on every side.</summary>
    public static Region Of(Korvel.Pelmora.UI.Layout.LayoutEntry entry, int inset = 0, int width = 1280, int height = 720)
    {
        (float x, float y, float w, float h) = Korvel.Pelmora.UI.Layout.InterfaceLayout.Pixels(entry, new System.Numerics.Vector2(width, height));
        return new((int)MathF.Round(x) + inset, (int)MathF.Round(y) + inset, (int)MathF.Round(x + w) - inset, (int)MathF.Round(y + h) - inset);
    }

    /// <summary>This region moved by an offset.</summary>
    public Region Moved(int dx, int dy) => new(Left + dx, Top + dy, Right + dx, Bottom + dy);

    public override string ToString() => $"[{Left},{Top} .. {Right},{Bottom})";
}

/// <summary>What a player's eye picks out of a screenshot: kinds of colour and how much of a region has them.</summary>
public static class Pixels
{
    /// <summary>The PLAY button's green (46,184,89), not the arena's paler green (about 124,187,115).</summary>
    public static bool ButtonGreen(Rgb c) => c.G > 160 && c.G > c.R + 95 && c.G > c.B + 50;

    /// <summary>The player's row on the rank board (221,184,68).</summary>
    public static bool Gold(Rgb c) => c.R > 190 && c.G is > 150 and < 215 && c.B < 120 && c.R - c.B > 100;

    /// <summary>
    /// The TOSS button's orange (242,115,51), or its faded look while the crowd carries nothing: mostly
    /// grey and slightly see-through (about 165,150,145), still warmer than the arena's green or the sky's blue.
    /// </summary>
    public static bool Orange(Rgb c) => c.R > c.G + 6 && c.R > c.B + 6;

    /// <summary>The game-over window's rank number.</summary>
    public static bool Yellow(Rgb c) => c.R > 220 && c.G > 180 && c.B < 130;

    /// <summary>The CONTINUE button's blue.</summary>
    public static bool ButtonBlue(Rgb c) => c.B > 220 && c.B - c.R > 120 && c.G > 120;

    /// <summary>Interface text.</summary>
    public static bool White(Rgb c) => c.R > 230 && c.G > 230 && c.B > 230;

    /// <summary>The share of a region's pixels that pass a test, 0 to 1.</summary>
    public static float Share(PngImage image, Region r, Func<Rgb, bool> test)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(test);
        int hits = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                if (test(image[x, y]))
                {
                    hits++;
                }
            }
        }

        return hits / (float)((r.Right - r.Left) * (r.Bottom - r.Top));
    }

    /// <summary>Fails, naming <paramref name="what"/>, unless the share of pixels passing the test lies in the range.</summary>
    public static void AssertShare(PngImage shot, Region r, Func<Rgb, bool> test, float atLeast, float atMost, string what)
    {
        float share = Share(shot, r, test);
        Assert.True(share >= atLeast && share <= atMost, $"{what}: {share:P1} of {r} (wanted {atLeast:P1} to {atMost:P1})");
    }

    public static float MeanLuma(PngImage image, Region r)
    {
        ArgumentNullException.ThrowIfNull(image);
        double sum = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                sum += image[x, y].Luma;
            }
        }

        return (float)(sum / ((r.Right - r.Left) * (r.Bottom - r.Top)));
    }

    /// <summary>The share of a region's pixels whose channels differ by more than <paramref name="tolerance"/> in sum between two images.</summary>
    public static float ChangedShare(PngImage a, PngImage b, Region r, int tolerance)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int changed = 0;
        for (int y = r.Top; y < r.Bottom; y++)
        {
            for (int x = r.Left; x < r.Right; x++)
            {
                Rgb p = a[x, y], q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > tolerance)
                {
                    changed++;
                }
            }
        }

        return changed / (float)((r.Right - r.Left) * (r.Bottom - r.Top));
    }

    /// <summary>Pixels that differ between two images of one size.</summary>
    public static int Differences(PngImage a, PngImage b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int count = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (a[x, y] != b[x, y])
                {
                    count++;
                }
            }
        }

        return count;
    }
}
