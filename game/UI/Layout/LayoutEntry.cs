using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Pelmora.UI.Layout;

/// <summary>Where an element hangs in its window: a corner, the middle of an edge, or the centre.</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// One named place of the interface: an anchor, a size and a margin, in canvas units. The margin is
/// the gap between the anchored edges of the window and of the element (so it points inward); on a
/// centred axis it is an offset, right and up positive.
/// </summary>
public readonly record struct LayoutEntry(string Name, UiAnchor Anchor, Vec2 Size, Vec2 Margin)
{
    /// <summary>The anchor's point in the window, 0..1 on each axis, origin at the bottom left.</summary>
    public Vec2 AnchorPoint => new(Column(Anchor) * 0.5f, Row(Anchor) * 0.5f);

    /// <summary>The element's rectangle in a window of that many canvas units: x, y of its bottom left, width, height.</summary>
    public (float x, float y, float width, float height) Rect(Vec2 window)
    {
        Vec2 a = AnchorPoint;
        Vec2 offset = Offset();
        float x = (a.X * window.X) + offset.X - (a.X * Size.X);
        float y = (a.Y * window.Y) + offset.Y - (a.Y * Size.Y);
        return (x, y, Size.X, Size.Y);
    }

    /// <summary>Gives an element's layout this entry's place (the anchor is also the pivot).</summary>
    public RectTransform Apply(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        RectTransform rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        Vec2 a = AnchorPoint;
        return rect.Set(a, a, Offset(), Size);
    }

    private Vec2 Offset()
    {
        int c = Column(Anchor), r = Row(Anchor);
        float x = c switch { 0 => Margin.X, 2 => -Margin.X, _ => Margin.X };
        float y = r switch { 0 => Margin.Y, 2 => -Margin.Y, _ => Margin.Y };
        return new Vec2(x, y);
    }

    private static int Column(UiAnchor anchor) => (int)anchor % 3;

    // Rows of the enumeration run top to bottom; the canvas's y grows upward.
    private static int Row(UiAnchor anchor) => 2 - ((int)anchor / 3);
}
