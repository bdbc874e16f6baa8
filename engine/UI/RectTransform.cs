using Korvel.Engine.Objects;

namespace Korvel.Engine.UI;

/// <summary>
/// Layout of a user-interface element inside its parent rectangle: anchors and pivot in 0..1 of the
/// parent (origin bottom left), an offset of the pivot from the anchor point and a size, in canvas
/// units. The object's transform still holds the local position that tweens move; the layout adds it.
/// </summary>
public sealed class RectTransform : Behaviour
{
    /// <summary>Lower-left anchor in the parent, 0..1.</summary>
    public Vec2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor in the parent, 0..1.</summary>
    public Vec2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that sits on the anchor, 0..1.</summary>
    public Vec2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vec2 anchoredPosition;

    /// <summary>Size added to the anchors' span, in canvas units.</summary>
    public Vec2 sizeDelta = new(100, 100);

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.One;
        sizeDelta = Vec2.Zero;
        anchoredPosition = Vec2.Zero;
        return this;
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vec2 anchor, Vec2 pivotPoint, Vec2 position, Vec2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }
}
