/*
 * Paints one frame of the UI with Raylib by walking each canvas's laid-out elements in index
 * order, so a later element lands on top of an earlier one. Draw takes the frame's coverage object
 * and handles scene changes, then DrawCanvas works out each element's press offset and fade from
 * its parent's and passes them to the image and label drawing. The drawing methods turn canvas
 * units (y up) into pixels (y down) and report the area they may touch before painting it. One
 * scissor state is shared by the whole pass: SetScissor switches it and Draw closes it at the end.
 */
using System.Numerics;
using Korvel.Desktop.Drawing;
using Korvel.Desktop.Platform;
using Korvel.Desktop.Text;
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;
using Raylib_cs;

namespace Korvel.Desktop.Interface;

/// <summary>
/// Draws laid-out canvases: images (colour, rounded corners, the named sprites), labels, buttons in their
/// normal, hovered, pressed and disabled looks, masks as scissor rectangles, and the joystick while it is
/// held. Label layouts are kept per label and rebuilt only when its text or the scale changes.
/// </summary>
internal sealed class UiPainter
{
    // Canvas units of a button's raised edge, and how far a press pushes it down.
    private const float ButtonEdge = 7f;
    /// <summary>
    /// Smaller than ButtonEdge, so a pressed face still leaves 7 - 5 = 2 units of the edge showing.
    /// </summary>
    private const float PressDepth = 5f;

    /// <summary>
    /// Keyed by object identity, so two labels with the same text keep separate layouts.
    /// </summary>
    private readonly Dictionary<UILabel, TextBlock> blocks = new(ReferenceEqualityComparer.Instance);
    private readonly SceneWatch scenes = new();
    /// <summary>
    /// Accumulated press offset in canvas units, by element index; holds only for the canvas being
    /// drawn.
    /// </summary>
    private float[] pushDown = new float[128];
    /// <summary>
    /// Accumulated opacity factor, by the same index; grown together with pushDown, so one length
    /// check serves both.
    /// </summary>
    private float[] dimming = new float[128];
    // The frames right after a scene loads show its windows before the game has opened and closed them.
    private const int SettleFrames = 2;

    private int settling;
    private bool scissoring;
    /// <summary>
    /// The open clip in canvas units; meaningful only while scissoring is true.
    /// </summary>
    private UiRect scissor;
    private LayerCoverage cover = new();

    /// <summary>Draws every canvas, reporting where it drew to <paramref name="coverage"/>.</summary>
    public void Draw(Runtime runtime, InterfaceSystem ui, FontPair fonts, LayerCoverage coverage)
    {
        ArgumentNullException.ThrowIfNull(ui);
        cover = coverage;
        // Layouts are keyed by label objects, so those of the previous scene are dropped here.
        if (scenes.Changed(runtime))
        {
            blocks.Clear();
            settling = SettleFrames;
        }

        // The frame that sees the change counts too: settling goes 2, 1, 0 over two skipped frames
        // and the third one draws. A skipped frame reports no coverage either.
        if (settling > 0)
        {
            settling--;
            return;
        }

        for (int i = 0; i < ui.LayoutCount; i++)
        {
            DrawCanvas(ui.Layouts[i], fonts);
        }

        // Closes a clip left open by the last masked element, which would otherwise cut off
        // whatever is drawn after the UI.
        SetScissor(null, ui.LayoutCount > 0 ? ui.Layouts[0] : null);
    }

    private void DrawCanvas(CanvasLayout layout, FontPair fonts)
    {
        // The old values need not be copied: every canvas refills the arrays from index 0 before
        // reading them.
        if (pushDown.Length < layout.Count)
        {
            pushDown = new float[layout.Count * 2];
            dimming = new float[layout.Count * 2];
        }

        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly LaidOutElement e = ref layout[i];
            // Relies on the layout listing a parent before its children, so the parent's entry is
            // already this canvas's. A root has a negative Parent and starts with no push and full
            // opacity.
            float push = e.Parent >= 0 ? pushDown[e.Parent] : 0f;
            float dim = e.Parent >= 0 ? dimming[e.Parent] : 1f;
            UIButton? button = e.Object.GetComponent<UIButton>();
            bool disabled = button is not null && !button.interactable;
            // Added to what was inherited, so children such as the button's label sink with it.
            if (button is { isPressed: true, interactable: true })
            {
                push += PressDepth;
            }

            if (disabled)
            {
                dim *= 0.55f;
            }

            // Factors multiply down the tree: a group at alpha 0.5 inside a disabled button gives
            // 0.55 * 0.5 = 0.275.
            if (e.Object.GetComponent<CanvasGroup>() is { enabled: true } group)
            {
                dim *= Math.Clamp(group.alpha, 0f, 1f);
            }

            // Stored even when the element draws nothing itself, because its children read these
            // entries.
            pushDown[i] = push;
            dimming[i] = dim;

            if (e.Object.GetComponent<UIImage>() is { enabled: true } image)
            {
                SetScissor(image.maskable && e.Masked ? e.Clip : null, layout);
                DrawImage(layout, e, image, button, push, dim);
            }

            if (e.Object.GetComponent<UILabel>() is { enabled: true } label)
            {
                SetScissor(label.maskable && e.Masked ? e.Clip : null, layout);
                DrawLabel(layout, e, label, fonts, push, dim);
            }

            // The pattern also requires a base position, so nothing is drawn while that is null.
            // The stick is drawn unclipped, even under a mask.
            if (e.Object.GetComponent<OnScreenJoystick>() is { isActiveAndEnabled: true, basePosition: { } origin } stick)
            {
                SetScissor(null, layout);
                DrawJoystick(layout, stick, origin, cover);
            }
        }
    }

    private void DrawImage(CanvasLayout layout, in LaidOutElement e, UIImage image, UIButton? button, float push, float dim)
    {
        ColorRGBA c = image.color;
        // Only the image the button names as its target gets the button look; another image on the
        // same object is drawn plainly.
        bool face = button is not null && ReferenceEquals(button.targetGraphic, image);
        if (face && button!.interactable)
        {
            if (button.isPressed)
            {
                c = Shade(c, 0.88f);
            }
            else if (button.isHovered)
            {
                c = ColorRGBA.Lerp(c, ColorRGBA.white.WithAlpha(c.a), 0.14f);
            }
        }
        else if (face)
        {
            // Disabled: most of the colour gone, a little see-through, so it reads as waiting rather than broken.
            c = ColorRGBA.Lerp(c, new ColorRGBA(0.6f, 0.63f, 0.68f, c.a), 0.8f);
        }

        float alpha = face && !button!.interactable ? 0.7f : dim;
        // Turned images leave here, so they get no rounded corners, raised edge or gloss.
        if (!e.ToCanvas.IsUpright)
        {
            DrawTurned(layout, e, image, c.ToRaylib(alpha), push, cover);
            return;
        }

        Rectangle box = Pixels(layout, e.Bounds, push);
        // A sprite's rim and shadow reach out of its box by a share of its size.
        float spill = image.sprite.Length > 0 ? 0.2f * MathF.Max(box.Width, box.Height) : 0f;
        // With a 100 by 40 box the spill is 20 on each side, so 140 by 80 is reported.
        cover.Cover(new Rectangle(box.X - spill, box.Y - spill, box.Width + 2f * spill, box.Height + 2f * spill));
        // Corners grow with the element's own scale, as its box does.
        float radius = image.cornerRadius * layout.Scale * MathF.Min(MathF.Abs(e.ToCanvas.A), MathF.Abs(e.ToCanvas.D));
        if (face)
        {
            // A raised edge under the face: the face sinks onto it when pressed.
            Rectangle edge = Pixels(layout, e.Bounds, button!.isPressed ? push - PressDepth : push);
            // Taking PressDepth back out above keeps the edge still while the face sinks. At scale
            // 2 the edge shows 14 pixels at rest and 14 - 10 = 4 when pressed.
            edge.Y += ButtonEdge * layout.Scale;
            cover.Cover(edge);
            Rounded(edge, radius, Shade(c, 0.62f).ToRaylib(alpha));
            Rounded(box, radius, c.ToRaylib(alpha));
            // A soft light on the upper half.
            var gloss = new Rectangle(box.X + radius * 0.35f, box.Y + box.Height * 0.08f, box.Width - radius * 0.7f, box.Height * 0.38f);
            Rounded(gloss, MathF.Min(radius, gloss.Height * 0.5f), new Color((byte)255, (byte)255, (byte)255, (byte)(28 * alpha)));
            return;
        }

        // When Sprites.Draw returns false, the element falls through to a plain rounded box.
        if (image.sprite.Length > 0 && Sprites.Draw(image.sprite, box, c.ToRaylib(alpha)))
        {
            return;
        }

        Rounded(box, radius, c.ToRaylib(alpha));
    }

    private void DrawLabel(CanvasLayout layout, in LaidOutElement e, UILabel label, FontPair fonts, float push, float dim)
    {
        if (!blocks.TryGetValue(label, out TextBlock? block))
        {
            block = new TextBlock();
            blocks.Add(label, block);
        }

        block.Set(label.textChars, label.textVersion, label is UIRichLabel, label.bold);
        if (block.IsEmpty)
        {
            return;
        }

        Rectangle box = Pixels(layout, e.Bounds, push);
        // Must run before Size is read below, as the overhang is measured from this layout.
        block.Layout(fonts, label.fontSize, layout.Scale, box.Width, shrinkToFit: true);
        float shadow = label.color.a * 0.35f;
        // Whole pixels and at least one, so the shadow does not vanish at small scales: 0.1 gives
        // 0.25, rounded to 0, raised to 1.
        var offset = new Vector2(0f, MathF.Max(1f, MathF.Round(2.5f * layout.Scale)));
        // Text that does not fit the box's height may stand out of it on either side, its shadow below.
        float outX = MathF.Max(0f, block.Size.X - box.Width);
        float outY = MathF.Max(0f, block.Size.Y - box.Height);
        // The overhang is added on both sides, which holds for any alignment. Text 30 high in a
        // box 20 high reports 10 above and 10 below, plus the shadow.
        cover.Cover(new Rectangle(box.X - outX, box.Y - outY, box.Width + 2f * outX, box.Height + 2f * outY + offset.Y));
        block.Draw(fonts, box, label.alignment, label.color, dim, offset, shadow);
    }

    private static void DrawJoystick(CanvasLayout layout, OnScreenJoystick stick, Vector2 origin, LayerCoverage cover)
    {
        Vector2 centre = layout.CanvasToScreen(origin);
        Vector2 knob = layout.CanvasToScreen(stick.knobPosition);
        float r = stick.radius * layout.Scale;
        cover.Cover(new Rectangle(centre.X - r, centre.Y - r, 2f * r, 2f * r));
        // Uses the full radius although the knob is only 0.45 of it, which leaves room for its
        // shadow.
        cover.Cover(new Rectangle(knob.X - r, knob.Y - r, 2f * r, 2f * r));
        Raylib.DrawCircleV(centre, r, new Color((byte)255, (byte)255, (byte)255, (byte)45));
        // The rim grows inward from r, so it stays within the reported area: 5 pixels thick at r =
        // 100, 3 at r = 40.
        Raylib.DrawRing(centre, r - MathF.Max(3f, r * 0.05f), r, 0f, 360f, 64, new Color((byte)255, (byte)255, (byte)255, (byte)150));
        float k = r * 0.45f;
        Raylib.DrawCircleV(knob + new Vector2(0f, k * 0.12f), k, new Color((byte)0, (byte)0, (byte)0, (byte)50));
        Raylib.DrawCircleV(knob, k, new Color((byte)250, (byte)250, (byte)255, (byte)235));
        Raylib.DrawCircleV(knob - new Vector2(k * 0.2f, k * 0.25f), k * 0.45f, new Color((byte)255, (byte)255, (byte)255, (byte)120));
    }

    // A turned element: the arrow sprite as a turned triangle, anything else as a turned rectangle.
    private static void DrawTurned(CanvasLayout layout, in LaidOutElement e, UIImage image, Color color, float push, LayerCoverage cover)
    {
        UiRect r = e.Local;
        UiAffine m = e.ToCanvas;
        CoverCorners(cover, Corner(layout, m, r.X, r.Y, push), Corner(layout, m, r.Right, r.Y, push), Corner(layout, m, r.Right, r.Top, push), Corner(layout, m, r.X, r.Top, push));
        if (image.sprite == "arrow")
        {
            Vector2 tip = Corner(layout, m, r.X + r.Width * 0.5f, r.Top, push);
            Vector2 a = Corner(layout, m, r.X, r.Y, push);
            Vector2 b = Corner(layout, m, r.Right, r.Y, push);
            Vector2 notch = Corner(layout, m, r.X + r.Width * 0.5f, r.Y + r.Height * Sprites.ArrowNotch, push);
            // The arrow is concave at the notch, so it is split along the line from tip to notch
            // into two triangles.
            TriangleEitherWay(tip, a, notch, color);
            TriangleEitherWay(tip, notch, b, color);
            return;
        }

        Vector2 p0 = Corner(layout, m, r.X, r.Y, push), p1 = Corner(layout, m, r.Right, r.Y, push);
        Vector2 p2 = Corner(layout, m, r.Right, r.Top, push), p3 = Corner(layout, m, r.X, r.Top, push);
        TriangleEitherWay(p0, p1, p2, color);
        TriangleEitherWay(p0, p2, p3, color);
    }

    private static void CoverCorners(LayerCoverage cover, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Coverage takes upright rectangles, so a turned shape is reported by the box around its
        // four corners.
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        cover.Cover(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y));
    }

    /// <summary>
    /// The push is added after the transform, in screen space, so a turned element still sinks
    /// straight down.
    /// </summary>
    private static Vector2 Corner(CanvasLayout layout, UiAffine m, float x, float y, float push) =>
        layout.CanvasToScreen(m.Apply(new Vector2(x, y))) + new Vector2(0f, push * layout.Scale);

    // Raylib fills counter-clockwise triangles only (in screen terms); turn the ones that are not.
    internal static void TriangleEitherWay(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a negative cross product means counter-clockwise: (0,0), (0,10), (10,0)
        // gives -100 and is drawn as given. Otherwise two corners are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f)
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
    }

    private static void Rounded(Rectangle box, float radius, Color color)
    {
        // Also catches a gloss strip whose width went negative because the radius is large for its
        // box.
        if (box.Width <= 0f || box.Height <= 0f)
        {
            return;
        }

        float side = MathF.Min(box.Width, box.Height);
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(box, color);
            return;
        }

        // Raylib takes roundness as a share of half the shorter side: radius 10 on a 200 by 40 box
        // gives 0.5, and radius 30 is held at 1, a 20 pixel corner.
        float roundness = Math.Clamp(2f * radius / side, 0f, 1f);
        Raylib.DrawRectangleRounded(box, roundness, Math.Clamp((int)(radius / 2f), 4, 16), color);
    }

    /// <summary>
    /// Scales the colour only; alpha is kept so that shading does not change transparency.
    /// </summary>
    private static ColorRGBA Shade(ColorRGBA c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // Canvas bounds (y up) as a pixel rectangle (y down), pushed down by canvas units.
    private static Rectangle Pixels(CanvasLayout layout, UiRect r, float pushDown)
    {
        float s = layout.Scale;
        // The rectangle starts at the element's top edge. With Screen.Y 1000, scale 2 and Top 100,
        // y is 800, and a push of 5 makes it 810.
        return new Rectangle(r.X * s, layout.Screen.Y - (r.Top - pushDown) * s, r.Width * s, r.Height * s);
    }

    private void SetScissor(UiRect? clip, CanvasLayout? layout)
    {
        if (clip is null)
        {
            if (scissoring)
            {
                Raylib.EndScissorMode();
                scissoring = false;
            }

            return;
        }

        // Neighbours under the same mask share the open scissor, which saves a switch and the
        // batch flush that comes with it.
        if (scissoring && clip.Value == scissor)
        {
            return;
        }

        // Raylib's scissor modes do not nest, so the old one ends before the new one begins.
        if (scissoring)
        {
            Raylib.EndScissorMode();
        }

        scissor = clip.Value;
        scissoring = true;
        // A layout is required whenever a clip is given. No push is applied, so a mask stays put
        // while its content sinks.
        Rectangle px = Pixels(layout!, scissor, 0f);
        Raylib.BeginScissorMode((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y), (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
    }
}
