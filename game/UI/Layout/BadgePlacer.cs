namespace Korvel.Pelmora.UI.Layout;

/// <summary>
/// Keeps a crowd badge off the HUD's own areas (rank board, timer, level, TOSS, banner): a badge whose
/// square would overlap one is pushed out by the shortest way that stays within the badges' region.
/// Works in viewport units (0..1, origin bottom left); the areas are recomputed only when the window's
/// shape or the UI scale changes, so a frame allocates nothing.
/// </summary>
public sealed class BadgePlacer
{
    /// <summary>Windows shorter than this many pixels get smaller badges.</summary>
    public const float SmallWindowHeight = 720f;

    /// <summary>The badges' size on a small window, as a share of the normal one.</summary>
    public const float SmallWindowBadgeScale = 0.75f;

    /// <summary>Clear space kept between a badge and an area, in canvas units: its flag pokes past its square.</summary>
    public const float Gap = 10f;

    private readonly List<(float x0, float y0, float x1, float y1)> areas = new();
    private Vec2 window = new(-1f, -1f);
    private float uiScale = -1f;

    /// <summary>The canvas of a window of that many pixels.</summary>
    public Vec2 Canvas { get; private set; } = InterfaceLayout.Reference;

    /// <summary>A badge's scale on a window of that height.</summary>
    public static float BadgeScale(float windowHeight) => windowHeight > 0f && windowHeight < SmallWindowHeight ? SmallWindowBadgeScale : 1f;

    /// <summary>Recomputes the areas when the window or the UI scale changed.</summary>
    public void Update(Vec2 windowPixels, float scale)
    {
        if (windowPixels == window && scale == uiScale)
        {
            return;
        }

        window = windowPixels;
        uiScale = scale;
        Canvas = InterfaceLayout.Fit(windowPixels).size;
        areas.Clear();
        LayoutEntry[] entries = InterfaceLayout.BadgeKeepOut(scale);
        for (int i = 0; i < entries.Length; i++)
        {
            (float x, float y, float w, float h) = entries[i].Rect(Canvas);
            areas.Add(((x - Gap) / Canvas.X, (y - Gap) / Canvas.Y, (x + w + Gap) / Canvas.X, (y + h + Gap) / Canvas.Y));
        }
    }

    /// <summary>
    /// A badge's viewport point moved out of every area, given its side in canvas units; stays within
    /// <paramref name="min"/>..<paramref name="max"/> on both axes.
    /// </summary>
    public Vec2 Avoid(Vec2 point, float badgeSide, float min, float max)
    {
        float hx = badgeSide * 0.5f / Canvas.X, hy = badgeSide * 0.5f / Canvas.Y;
        if (IsClear(point, hx, hy))
        {
            return point;
        }

        // The nearest point just outside an area's edge (or corner) that no other area covers.
        Vec2 best = point;
        float shortest = float.MaxValue;
        for (int i = 0; i < areas.Count; i++)
        {
            (float x0, float y0, float x1, float y1) = areas[i];
            x0 -= hx;
            x1 += hx;
            y0 -= hy;
            y1 += hy;
            Consider(new Vec2(x0, point.Y), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(x1, point.Y), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(point.X, y0), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(point.X, y1), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(x0, y0), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(x0, y1), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(x1, y0), point, hx, hy, min, max, ref best, ref shortest);
            Consider(new Vec2(x1, y1), point, hx, hy, min, max, ref best, ref shortest);
        }

        return best;
    }

    private bool IsClear(Vec2 p, float hx, float hy)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            (float x0, float y0, float x1, float y1) = areas[i];
            // A hair inside the edge still counts as clear, so a point put on an edge stays there.
            if (p.X > x0 - hx + 1e-5f && p.X < x1 + hx - 1e-5f && p.Y > y0 - hy + 1e-5f && p.Y < y1 + hy - 1e-5f)
            {
                return false;
            }
        }

        return true;
    }

    private void Consider(Vec2 candidate, Vec2 from, float hx, float hy, float min, float max, ref Vec2 best, ref float shortest)
    {
        if (candidate.X < min || candidate.X > max || candidate.Y < min || candidate.Y > max || !IsClear(candidate, hx, hy))
        {
            return;
        }

        float d = Vec2.DistanceSquared(candidate, from);
        if (d < shortest)
        {
            shortest = d;
            best = candidate;
        }
    }
}
