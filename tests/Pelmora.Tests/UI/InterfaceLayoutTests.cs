/*
 * Checks the layout table by arithmetic alone, without starting a game. Screens supplies window
 * sizes and interface scales, and InterfaceLayout.Pixels turns each entry into a pixel rectangle,
 * which is tested against the screen edges and against its neighbours through Overlap. The last
 * test sweeps a badge over its whole region and checks that BadgePlacer keeps it off the reserved
 * areas. Faults are gathered and reported together, so one run shows every clash.
 */
using Korvel.Pelmora.UI.Layout;

namespace Pelmora.Tests.UI;

/// <summary>Every window's elements, laid out from the layout table, stay on screen and clear of one another.</summary>
public sealed class InterfaceLayoutTests
{
    public static TheoryData<int, int, float> Screens()
    {
        // The last size is upright, which puts width under pressure where the others press on
        // height.
        var data = new TheoryData<int, int, float>();
        (int, int)[] sizes = [(640, 360), (800, 600), (1280, 720), (1366, 768), (1920, 1080), (720, 1280)];
        foreach ((int w, int h) in sizes)
        {
            data.Add(w, h, 1f);
        }

        // Other scales are tried only on the smallest, the largest and the upright window, which
        // adds nine cases to the six above.
        foreach (float scale in new[] { 0.75f, 1.25f, 1.5f })
        {
            data.Add(640, 360, scale);
            data.Add(1920, 1080, scale);
            data.Add(720, 1280, scale);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_elements_of_a_window_overlap_and_none_leaves_the_screen(int width, int height, float uiScale)
    {
        var screen = new Vec2(width, height);
        var faults = new List<string>();
        foreach ((string window, LayoutEntry[] entries) in InterfaceLayout.Windows(uiScale))
        {
            var rects = new (float x, float y, float w, float h)[entries.Length];
            for (int i = 0; i < entries.Length; i++)
            {
                rects[i] = InterfaceLayout.Pixels(entries[i], screen);
                (float x, float y, float w, float h) = rects[i];
                // Half a pixel of leeway on each side absorbs rounding in the scaled places.
                if (x < -0.5f || y < -0.5f || x + w > width + 0.5f || y + h > height + 0.5f)
                {
                    faults.Add($"{window}: {entries[i].Name} leaves the screen at {Describe(rects[i])}");
                }
            }

            // Needs a loop of its own, since every rectangle must be filled in before pairs are
            // compared. Starting j at i + 1 visits each pair once and never an element with
            // itself.
            for (int i = 0; i < entries.Length; i++)
            {
                for (int j = i + 1; j < entries.Length; j++)
                {
                    if (Overlap(rects[i], rects[j]))
                    {
                        faults.Add($"{window}: {entries[i].Name} {Describe(rects[i])} overlaps {entries[j].Name} {Describe(rects[j])}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_place_is_measured_in_pixels_from_the_top_left_of_the_window(int width, int height)
    {
        (float scale, Vec2 canvas) = InterfaceLayout.Fit(new Vec2(width, height));
        (float x, float y, float w, float h) = InterfaceLayout.Pixels(InterfaceLayout.Timer, new Vec2(width, height));

        Assert.Equal(width, canvas.X * scale, 2f);
        // The timer's right edge sits 20 canvas units from the window's right edge. Its top is 20
        // units down and its height is 70, each multiplied by the fit scale to give pixels.
        Assert.Equal(width - (20 * scale), x + w, 0.01f);
        Assert.Equal(20 * scale, y, 0.01f);
        Assert.Equal(70 * scale, h, 0.01f);
    }

    [Theory]
    [InlineData(640, 360, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 0.75f)]
    [InlineData(720, 1280, 1f)]
    public void Crowd_badges_anywhere_in_their_region_are_kept_off_the_huds_areas(int width, int height, float uiScale)
    {
        var window = new Vec2(width, height);
        var placer = new BadgePlacer();
        // Update comes before Avoid, because the placer needs the window and scale to know which
        // areas to keep clear.
        placer.Update(window, uiScale);
        // The side is in canvas units, so it is multiplied by the fit scale before it is compared
        // with pixels.
        float side = InterfaceLayout.BadgeSize * BadgePlacer.BadgeScale(height);
        (float scale, Vec2 canvas) = InterfaceLayout.Fit(window);
        var faults = new List<string>();
        // Steps of 0.01 from 0.11 to 0.92 try about 80 places each way, with the same limits that
        // are passed to Avoid.
        for (float vx = 0.11f; vx <= 0.92f; vx += 0.01f)
        {
            for (float vy = 0.11f; vy <= 0.92f; vy += 0.01f)
            {
                Vec2 at = placer.Avoid(new Vec2(vx, vy), side, 0.11f, 0.92f);
                // The badge's square in window pixels, origin top left.
                var badge = ((at.X * canvas.X - side / 2) * scale, ((1 - at.Y) * canvas.Y - side / 2) * scale, side * scale, side * scale);
                foreach (LayoutEntry area in InterfaceLayout.BadgeKeepOut(uiScale))
                {
                    // Touching is a fault too: the badge's flag pokes past its square.
                    (float ax, float ay, float aw, float ah) = InterfaceLayout.Pixels(area, window);
                    // The area grows by the placer's gap on all sides, less one pixel for
                    // rounding. Overlap forgives another half, so a badge may come at most 1.5
                    // pixels nearer than the gap.
                    float gap = (BadgePlacer.Gap * scale) - 1f;
                    if (Overlap(badge, (ax - gap, ay - gap, aw + (2 * gap), ah + (2 * gap))))
                    {
                        faults.Add($"a badge from ({vx:0.00},{vy:0.00}) lands at {Describe(badge)} over {area.Name}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10)));
        // Only windows below SmallWindowHeight are held to this: there the badge must be smaller
        // than its normal size.
        Assert.True(height >= BadgePlacer.SmallWindowHeight || side < InterfaceLayout.BadgeSize, "badges shrink on a small window");
    }

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes. With a spanning 0 to 100 and b
    /// starting at 99.6, the test 99.6 &lt; 99.5 fails, so they count as apart.
    /// </summary>
    private static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
        a.x < b.x + b.w - 0.5f && b.x < a.x + a.w - 0.5f && a.y < b.y + b.h - 0.5f && b.y < a.y + a.h - 0.5f;

    private static string Describe((float x, float y, float w, float h) r) => $"({r.x:0},{r.y:0} {r.w:0}x{r.h:0})";
}
