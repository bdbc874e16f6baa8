/*
 * Checks how a tree of rect transforms becomes a flat list of laid-out elements with bounds,
 * parent index, clip rectangle and transform. The constructor makes a stretched canvas, Element
 * adds children to it, and a test builds a layout for a screen size and looks objects up by index.
 * A layout is a snapshot taken by Build, so the tree has to be complete before that call. Canvas
 * coordinates start at the bottom left with y up, screen coordinates at the top left with y down.
 */
using System.Numerics;
using Korvel.Desktop.Interface;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Desktop.Tests.Interface;

public sealed class CanvasLayoutTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly Canvas canvas;

    public CanvasLayoutTests()
    {
        var root = new GameObject("UI");
        root.AddComponent<RectTransform>().Stretch();
        canvas = root.AddComponent<Canvas>();
    }

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Sets the anchored values and leaves the transform's local position alone, as that is a
    /// separate offset which one test sets itself.
    /// </summary>
    private static GameObject Element(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create("E", parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Builds a fresh layout on each call, so it sees the tree as it is now. The index is checked
    /// first because an object that was not laid out has index -1.
    /// </summary>
    private UiRect BoundsOf(GameObject go, Vector2 screen)
    {
        var layout = new CanvasLayout();
        layout.Build(canvas, screen);
        int i = layout.IndexOf(go);
        Assert.True(i >= 0, "the element should be laid out");
        return layout[i].Bounds;
    }

    /// <summary>
    /// The scale is height / 720 while that leaves the canvas wide enough: 1280x800 gives 1.1111
    /// and a width of 1152. On 720x1280 that rule would give 1.7778 and a width of just 405, so the
    /// width decides instead: the canvas stays 998.4 wide, 78% of 1280, the scale is 720 / 998.4 =
    /// 0.72115 and the height grows to 1774.9.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 1f, 1280f, 720f)]
    [InlineData(1920f, 1080f, 1.5f, 1280f, 720f)]
    [InlineData(2560f, 720f, 1f, 2560f, 720f)]
    [InlineData(1280f, 800f, 1.1111f, 1152f, 720f)]
    [InlineData(720f, 1280f, 0.72115f, 998.4f, 1774.9f)]
    [InlineData(640f, 360f, 0.5f, 1280f, 720f)]
    public void The_reference_height_fills_the_screen_unless_the_canvas_would_get_too_narrow(float w, float h, float scale, float cw, float ch)
    {
        (float s, Vector2 size) = CanvasLayout.Fit(new Vector2(1280, 720), new Vector2(w, h));

        Assert.Equal(scale, s, 3);
        Assert.Equal(cw, size.X, 0);
        Assert.Equal(ch, size.Y, 0);
    }

    /// <summary>
    /// Per axis, the size is the anchor span times the parent's size plus the size delta, and the
    /// start is the lower anchor plus the position minus pivot times size delta. For the second
    /// row, y = 720 - 20 - 1 * 208 = 492. For the stretched row with delta -40, x = 0 + 0.5 * 40 =
    /// 20 and the width is 1280 - 40 = 1240.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> x, y, width, height on a 1280x720 canvas.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -20f, 380f, 208f, 20f, 492f, 380f, 208f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -20f, 200f, 70f, 540f, 630f, 200f, 70f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.5f, 10f, 0f, 100f, 0f, 10f, 0f, 100f, 720f)]
    [InlineData(0.88f, 0.16f, 0.88f, 0.16f, 0.5f, 0.5f, 0f, 0f, 200f, 200f, 1026.4f, 15.2f, 200f, 200f)]
    public void Anchors_pivot_position_and_size_place_an_element_in_its_parent(
        float minX, float minY, float maxX, float maxY, float px, float py, float x, float y, float dw, float dh,
        float ex, float ey, float ew, float eh)
    {
        GameObject e = Element(canvas.transform, new(minX, minY), new(maxX, maxY), new(px, py), new(x, y), new(dw, dh));

        UiRect r = BoundsOf(e, new Vector2(1280, 720));

        Assert.Equal(ex, r.X, 2);
        Assert.Equal(ey, r.Y, 2);
        Assert.Equal(ew, r.Width, 2);
        Assert.Equal(eh, r.Height, 2);
    }

    [Fact]
    public void An_element_at_the_top_right_stays_at_the_top_right_of_a_portrait_screen()
    {
        GameObject e = Element(canvas.transform, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50));
        var layout = new CanvasLayout();
        layout.Build(canvas, new Vector2(720, 1280));

        UiRect r = layout[layout.IndexOf(e)].Bounds;

        // The margin of 10 is in canvas units, so on screen it shrinks with the scale to about 7.2
        // pixels. Top is the larger y on the canvas but becomes the small distance from the upper
        // edge on the screen.
        Assert.Equal(layout.Size.X - 10f, r.Right, 2);
        Assert.Equal(layout.Size.Y - 10f, r.Top, 2);
        Vector2 corner = layout.CanvasToScreen(new Vector2(r.Right, r.Top));
        Assert.Equal(720f - 10f * layout.Scale, corner.X, 2);
        Assert.Equal(10f * layout.Scale, corner.Y, 2);
    }

    [Fact]
    public void The_local_position_that_tweens_move_is_added_to_the_layout_and_children_follow()
    {
        GameObject board = Element(canvas.transform, new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(380, 208));
        GameObject row = Element(board.transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(380, 46));
        GameObject text = Element(row.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Set on top of the anchored position of zero. The row's bottom is 720 - 20 for the board,
        // less 52 for this offset and 46 for its own height, which is 602.
        row.transform.localPosition = new Vector3(0, -52, 0);

        UiRect r = BoundsOf(row, new Vector2(1280, 720));
        UiRect t = BoundsOf(text, new Vector2(1280, 720));

        Assert.Equal(new UiRect(20, 720 - 20 - 52 - 46, 380, 46), r);
        // The text fills the row, so equal rectangles mean that the offset reached the child once,
        // not twice.
        Assert.Equal(r, t);
    }

    [Fact]
    public void Inactive_objects_and_everything_below_them_are_left_out()
    {
        GameObject window = Element(canvas.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        GameObject inside = Element(window.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        window.SetActive(false);
        var layout = new CanvasLayout();

        layout.Build(canvas, new Vector2(1280, 720));

        Assert.Equal(-1, layout.IndexOf(window));
        Assert.Equal(-1, layout.IndexOf(inside));
        // The one element left is the canvas object itself, which is laid out as the root.
        Assert.Equal(1, layout.Count);
    }

    [Fact]
    public void Elements_come_in_hierarchy_order_parents_before_children()
    {
        GameObject a = Element(canvas.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        GameObject a1 = Element(a.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        GameObject b = Element(canvas.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = new CanvasLayout();

        layout.Build(canvas, new Vector2(1280, 720));

        // The order is depth first: a's child comes before a's sibling b. Parent is an index into
        // the same list, so a parent's entry already exists when its child is added.
        Assert.Equal([canvas.gameObject, a, a1, b], [layout[0].Object, layout[1].Object, layout[2].Object, layout[3].Object]);
        Assert.Equal(layout.IndexOf(a), layout[layout.IndexOf(a1)].Parent);
    }

    [Fact]
    public void A_mask_clips_what_is_below_it_to_its_rectangle_and_not_itself()
    {
        GameObject board = Element(canvas.transform, new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(380, 208));
        board.AddComponent<UIMask>();
        GameObject row = Element(board.transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(380, 46));
        GameObject inner = Element(row.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        GameObject outside = Element(canvas.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = new CanvasLayout();

        layout.Build(canvas, new Vector2(1280, 720));

        // The mask limits what is below it, so the board itself stays unmasked, as does its
        // sibling created later.
        Assert.False(layout[layout.IndexOf(board)].Masked);
        Assert.False(layout[layout.IndexOf(outside)].Masked);
        foreach (GameObject clipped in new[] { row, inner })
        {
            LaidOutElement e = layout[layout.IndexOf(clipped)];
            Assert.True(e.Masked);
            // The clip is the board's rectangle, with y = 720 - 20 - 208 = 492. The inner element
            // gets the same one through the row, which has no mask of its own.
            Assert.Equal(new UiRect(20, 492, 380, 208), e.Clip);
        }
    }

    [Fact]
    public void Nested_masks_clip_to_the_overlap_of_their_rectangles()
    {
        GameObject outer = Element(canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0, 0), new(100, 100));
        outer.AddComponent<UIMask>();
        GameObject inner = Element(outer.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 50), new(100, 100));
        inner.AddComponent<UIMask>();
        GameObject leaf = Element(inner.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var layout = new CanvasLayout();

        layout.Build(canvas, new Vector2(1280, 720));

        // The outer mask covers 0..100 and the inner one 50..150 on both axes, so their overlap is
        // 50..100.
        Assert.Equal(new UiRect(50, 50, 50, 50), layout[layout.IndexOf(leaf)].Clip);
        // The leaf fills 50..150, so (120, 120) lies in its rectangle but outside the clip, and
        // must not count as a hit.
        Assert.False(layout.Contains(layout.IndexOf(leaf), new Vector2(120, 120)));
        Assert.True(layout.Contains(layout.IndexOf(leaf), new Vector2(75, 75)));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(0.3f, -1f)]
    public void An_arrow_under_a_pivot_turned_to_look_at_a_point_sits_and_points_toward_it(float dx, float dy)
    {
        GameObject circle = Element(canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        GameObject pivot = Element(circle.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        // Anchored by its bottom middle to the top middle of the 64-unit pivot, so its base is 32
        // from the centre and its tip 32 + 22 = 54.
        GameObject arrow = Element(pivot.transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f), Vector2.Zero, new(28, 22));
        pivot.transform.LookAt(pivot.transform.position + new Vector3(dx, dy, 0), new Vector3(0, 0, 1));
        var layout = new CanvasLayout();
        layout.Build(canvas, new Vector2(1280, 720));

        LaidOutElement e = layout[layout.IndexOf(arrow)];
        Vector2 centre = new(640, 360);
        // Local is the rectangle around the element's own pivot before turning; ToCanvas carries
        // its points onto the canvas, where the turn shows.
        Vector2 baseMid = e.ToCanvas.Apply(new Vector2(0, e.Local.Y)) - centre;
        Vector2 tip = e.ToCanvas.Apply(new Vector2(0, e.Local.Top)) - centre;
        Vector2 dir = Vector2.Normalize(new Vector2(dx, dy));

        Assert.Equal(32f, baseMid.Length(), 3);
        Assert.Equal(54f, tip.Length(), 3);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(tip), dir), 4);
        // 43 is halfway between base and tip, so the point lies inside the arrow. The same
        // distance the other way must miss, which shows that hits follow the turned shape.
        Assert.True(layout.Contains(layout.IndexOf(arrow), centre + dir * 43f));
        Assert.False(layout.Contains(layout.IndexOf(arrow), centre - dir * 43f));
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways_with_y_flipped()
    {
        var layout = new CanvasLayout();
        layout.Build(canvas, new Vector2(1920, 1080));

        // The scale is 1080 / 720 = 1.5. The screen's top left is the canvas's top, y 720, and the
        // canvas's bottom right is the last corner of the screen.
        Assert.Equal(new Vector2(0, 720), layout.ScreenToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(640, 360), layout.ScreenToCanvas(new Vector2(960, 540)));
        Assert.Equal(new Vector2(1920, 1080), layout.CanvasToScreen(new Vector2(1280, 0)));
    }
}
