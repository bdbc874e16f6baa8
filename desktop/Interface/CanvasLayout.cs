using System.Numerics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Transform = Korvel.Engine.Objects.Transform;

namespace Korvel.Desktop.Interface;

/// <summary>A 2D affine map from an element's own frame to canvas units: (x, y) → (A x + C y + Tx, B x + D y + Ty).</summary>
internal readonly record struct UiAffine(float A, float B, float C, float D, float Tx, float Ty)
{
    public static readonly UiAffine Identity = new(1, 0, 0, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>True when the map only moves and scales (no turn), so rectangles stay upright.</summary>
    public bool IsUpright => MathF.Abs(B) < 1e-4f && MathF.Abs(C) < 1e-4f;

    /// <summary>This map after a local move, turn (radians, counter-clockwise) and scale, applied in that order to local points first.</summary>
    public UiAffine Then(Vector2 translation, float angle, Vector2 scale)
    {
        (float s, float c) = MathF.SinCos(angle);
        // Local = T * R * S.
        float a = c * scale.X, b = s * scale.X, cc = -s * scale.Y, d = c * scale.Y;
        return new UiAffine(
            A * a + C * b,
            B * a + D * b,
            A * cc + C * d,
            B * cc + D * d,
            A * translation.X + C * translation.Y + Tx,
            B * translation.X + D * translation.Y + Ty);
    }
}

/// <summary>An upright rectangle: origin at the bottom left, y up (canvas) unless said otherwise.</summary>
internal readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Top, o.Top);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>One element of a laid-out canvas, in drawing order.</summary>
internal struct LaidOutElement
{
    /// <summary>The element's object.</summary>
    public GameObject Object;

    /// <summary>The element's layout; null for the canvas's root when it has none.</summary>
    public RectTransform? Rect;

    /// <summary>Its rectangle in its own frame (origin at the pivot).</summary>
    public UiRect Local;

    /// <summary>Its own frame to canvas units.</summary>
    public UiAffine ToCanvas;

    /// <summary>The upright bounds of its rectangle in canvas units.</summary>
    public UiRect Bounds;

    /// <summary>The masks above it, intersected, in canvas units; meaningful when <see cref="Masked"/>.</summary>
    public UiRect Clip;

    public bool Masked;

    /// <summary>Index of the parent element in the list, -1 for the root.</summary>
    public int Parent;
}

/// <summary>
/// Lays out a canvas for a screen: the reference resolution scaled to the screen (see <see cref="Fit"/>;
/// one canvas unit is <see cref="Scale"/> pixels), so anchors keep elements at the screen's edges; each element placed by its anchors, pivot, anchored position and size, plus
/// its object's local position, turn and scale. Active objects only, in hierarchy order. Reused from
/// frame to frame without allocating.
/// </summary>
internal sealed class CanvasLayout
{
    private LaidOutElement[] elements = new LaidOutElement[128];

    public int Count { get; private set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The screen's size in pixels.</summary>
    public Vector2 Screen { get; private set; }

    public ReadOnlySpan<LaidOutElement> Elements => new(elements, 0, Count);

    public ref readonly LaidOutElement this[int index] => ref elements[index];

    /// <summary>
    /// The narrowest canvas, as a share of the reference width, that the layout is allowed to shrink to
    /// before the screen's width rather than its height sets the scale: the widest element of the game's
    /// screens still fits, and on a portrait screen text stays larger than a plain fit would leave it.
    /// </summary>
    public const float NarrowestShare = GameBindings.NarrowestShare;

    /// <summary>
    /// The scale (pixels per canvas unit) and canvas size for a reference resolution on a screen: the
    /// reference height fills the screen's height, unless that would make the canvas narrower than
    /// <see cref="NarrowestShare"/> of the reference width; then that width fills the screen's width.
    /// </summary>
    public static (float scale, Vector2 size) Fit(Vector2 reference, Vector2 screen)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return (1f, screen);
        }

        float scale = MathF.Min(screen.Y / reference.Y, screen.X / (reference.X * NarrowestShare));
        return (scale, screen / scale);
    }

    /// <summary>Lays out the canvas and everything active below it.</summary>
    public void Build(Canvas canvas, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Count = 0;
        Screen = screen;
        (float scale, Vector2 size) = Fit(canvas.referenceResolution, screen);
        Scale = scale;
        Size = size;
        if (!canvas.gameObject.activeInHierarchy)
        {
            return;
        }

        // The root's frame has its origin at the canvas centre.
        var local = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        UiAffine toCanvas = UiAffine.Identity.Then(size * 0.5f, 0f, Vector2.One);
        int root = Add(canvas.gameObject, canvas.GetComponent<RectTransform>(), local, toCanvas, -1, default, false);
        Children(canvas.transform, root);
    }

    /// <summary>A pixel position (origin top left, y down) in canvas units (origin bottom left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel) => new(pixel.X / Scale, (Screen.Y - pixel.Y) / Scale);

    /// <summary>A canvas point in pixels, origin top left.</summary>
    public Vector2 CanvasToScreen(Vector2 point) => new(point.X * Scale, Screen.Y - point.Y * Scale);

    /// <summary>The element's rectangle contains the canvas point (turned rectangles included).</summary>
    public bool Contains(int index, Vector2 point)
    {
        ref readonly LaidOutElement e = ref elements[index];
        if (e.Masked && !e.Clip.Contains(point))
        {
            return false;
        }

        if (e.ToCanvas.IsUpright)
        {
            return e.Bounds.Contains(point);
        }

        // Back into the element's frame.
        UiAffine m = e.ToCanvas;
        float det = m.A * m.D - m.B * m.C;
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        float px = point.X - m.Tx, py = point.Y - m.Ty;
        var p = new Vector2((m.D * px - m.C * py) / det, (-m.B * px + m.A * py) / det);
        return e.Local.Contains(p);
    }

    /// <summary>The index of the element of an object, or -1 when it is not laid out.</summary>
    public int IndexOf(GameObject go)
    {
        for (int i = 0; i < Count; i++)
        {
            if (ReferenceEquals(elements[i].Object, go))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The turn of an element about the screen's normal, from its local rotation: where its up points, or its forward when up points out of the screen.</summary>
    public static float PlaneAngle(Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
        {
            return 0f;
        }

        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        var dir = new Vector2(up.X, up.Y);
        if (dir.LengthSquared() < 0.25f)
        {
            // Turned to look at a point of the canvas plane: its forward lies in the plane and shows the way.
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            dir = new Vector2(forward.X, forward.Y);
        }

        return dir.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(-dir.X, dir.Y);
    }

    private void Children(Transform parent, int parentIndex)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            GameObject go = child.gameObject;
            if (!go.activeSelf)
            {
                continue;
            }

            ref readonly LaidOutElement p = ref elements[parentIndex];
            RectTransform? rt = go.GetComponent<RectTransform>();
            UiRect parentRect = p.Local;
            Vector2 anchorMin = rt?.anchorMin ?? new Vector2(0.5f, 0.5f);
            Vector2 anchorMax = rt?.anchorMax ?? new Vector2(0.5f, 0.5f);
            Vector2 pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
            Vector2 sizeDelta = rt?.sizeDelta ?? Vector2.Zero;
            Vector2 anchored = rt?.anchoredPosition ?? Vector2.Zero;
            var amin = new Vector2(parentRect.X + parentRect.Width * anchorMin.X, parentRect.Y + parentRect.Height * anchorMin.Y);
            var amax = new Vector2(parentRect.X + parentRect.Width * anchorMax.X, parentRect.Y + parentRect.Height * anchorMax.Y);
            Vector2 size = amax - amin + sizeDelta;
            Vector3 lp = child.localPosition;
            Vector2 pivotAt = amin + (amax - amin) * pivot + anchored + new Vector2(lp.X, lp.Y);
            Vector3 ls = child.localScale;
            UiAffine toCanvas = p.ToCanvas.Then(pivotAt, PlaneAngle(child.localRotation), new Vector2(ls.X, ls.Y));
            var local = new UiRect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

            UiRect clip = p.Clip;
            bool masked = p.Masked;
            int index = Add(go, rt, local, toCanvas, parentIndex, clip, masked);
            if (go.GetComponent<UIMask>() is { enabled: true })
            {
                // The mask clips what is below it, not itself.
                UiRect bounds = elements[index].Bounds;
                Children(child, index, masked ? clip.Intersect(bounds) : bounds);
                continue;
            }

            Children(child, index);
        }
    }

    // Lays out the children of an element that is a mask.
    private void Children(Transform parent, int parentIndex, UiRect maskClip)
    {
        ref LaidOutElement p = ref elements[parentIndex];
        UiRect savedClip = p.Clip;
        bool savedMasked = p.Masked;
        p.Clip = maskClip;
        p.Masked = true;
        Children(parent, parentIndex);
        ref LaidOutElement again = ref elements[parentIndex];
        again.Clip = savedClip;
        again.Masked = savedMasked;
    }

    private int Add(GameObject go, RectTransform? rt, UiRect local, UiAffine toCanvas, int parent, UiRect clip, bool masked)
    {
        if (Count == elements.Length)
        {
            Array.Resize(ref elements, elements.Length * 2);
        }

        int index = Count++;
        elements[index] = new LaidOutElement
        {
            Object = go,
            Rect = rt,
            Local = local,
            ToCanvas = toCanvas,
            Bounds = BoundsOf(local, toCanvas),
            Clip = clip,
            Masked = masked,
            Parent = parent,
        };
        return index;
    }

    private static UiRect BoundsOf(UiRect r, UiAffine m)
    {
        Vector2 a = m.Apply(new Vector2(r.X, r.Y));
        Vector2 b = m.Apply(new Vector2(r.Right, r.Y));
        Vector2 c = m.Apply(new Vector2(r.Right, r.Top));
        Vector2 d = m.Apply(new Vector2(r.X, r.Top));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }
}
