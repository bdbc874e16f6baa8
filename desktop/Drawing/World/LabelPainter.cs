using System.Numerics;
using Korvel.Desktop.Platform;
using Korvel.Desktop.Text;
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Rendering;
using Raylib_cs;

namespace Korvel.Desktop.Drawing.World;

/// <summary>
/// Draws the scene's 3D labels. A billboard label is drawn flat on the screen at its projected place, at
/// the pixel size its world size has there, so it is as crisp as any interface text; any other label is
/// drawn as glyph quads in its object's plane, rasterised at about the size it appears.
/// </summary>
internal sealed class LabelPainter
{
    private const float MinimumPixels = 7f;
    private const float MaximumPixels = 160f;

    private readonly Dictionary<TextMesh3D, TextBlock> blocks = new(ReferenceEqualityComparer.Instance);
    private readonly SceneWatch scenes = new();
    private InWorldLabel[] inWorld = new InWorldLabel[8];
    private int inWorldCount;

    /// <summary>
    /// Lays out the labels that lie in their object's plane and keeps where each goes, for
    /// <see cref="DrawInWorld"/>; the scene is read here only, so the drawing may happen while it changes.
    /// </summary>
    public void CollectInWorld(Runtime runtime, FontPair fonts, in ViewSettings view, Vector2 screen)
    {
        Forget(runtime);
        inWorldCount = 0;
        Matrix4x4 viewProjection = view.ViewMatrix() * view.ProjectionMatrix();
        IReadOnlyList<TextMesh3D> texts = runtime.GetSystem<RenderRegistry>().Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh3D t = texts[i];
            if (t.billboard || !t.isActiveAndEnabled || t.text.Length == 0)
            {
                continue;
            }

            Matrix4x4 toWorld = t.transform.localToWorldMatrix;
            float unitPixels = PixelsPerUnit(viewProjection, view, toWorld.Translation, screen.Y);
            if (unitPixels <= 0f)
            {
                continue;
            }

            float worldSize = t.fontSize * new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length();
            float pixels = Math.Clamp(worldSize * unitPixels, MinimumPixels, MaximumPixels);
            TextBlock block = Block(t);
            block.Layout(fonts, pixels, 1f, 0f);
            if (inWorldCount == inWorld.Length)
            {
                Array.Resize(ref inWorld, inWorld.Length * 2);
            }

            // A line is fontSize units tall in the label's plane and `pixels` tall in the layout.
            inWorld[inWorldCount++] = new InWorldLabel(block, toWorld, pixels / MathF.Max(t.fontSize, 1e-6f), t.alignment, t.color);
        }
    }

    /// <summary>The labels <see cref="CollectInWorld"/> kept; call inside the world pass.</summary>
    public void DrawInWorld(FontPair fonts)
    {
        if (inWorldCount == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < inWorldCount; i++)
        {
            ref InWorldLabel l = ref inWorld[i];
            l.Block.DrawWorld(fonts, l.ToWorld, l.Scale, l.Alignment, l.Color);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Billboard labels, drawn after the world pass over it; where they go is reported to <paramref name="cover"/>.</summary>
    public void DrawOnScreen(Runtime runtime, FontPair fonts, in ViewSettings view, Vector2 screen, LayerCoverage cover)
    {
        Forget(runtime);
        Matrix4x4 viewProjection = view.ViewMatrix() * view.ProjectionMatrix();
        IReadOnlyList<TextMesh3D> texts = runtime.GetSystem<RenderRegistry>().Texts;
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh3D t = texts[i];
            if (!t.billboard || !t.isActiveAndEnabled || t.text.Length == 0)
            {
                continue;
            }

            Matrix4x4 toWorld = t.transform.localToWorldMatrix;
            Vector3 at = toWorld.Translation;
            Vector4 clip = Vector4.Transform(new Vector4(at, 1f), viewProjection);
            if (clip.W <= 1e-4f)
            {
                continue;
            }

            Vector2 ndc = new Vector2(clip.X, clip.Y) / clip.W;
            if (MathF.Abs(ndc.X) > 1.3f || MathF.Abs(ndc.Y) > 1.3f)
            {
                continue;
            }

            float worldSize = t.fontSize * new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length();
            float pixels = worldSize * PixelsPerUnit(viewProjection, view, at, screen.Y);
            if (pixels < MinimumPixels)
            {
                continue;
            }

            pixels = MathF.Min(pixels, MaximumPixels);
            TextBlock block = Block(t);
            // A long line breaks to fit the screen and is kept on it.
            float room = screen.X * 0.9f;
            block.Layout(fonts, pixels, 1f, room);
            var point = new Vector2((ndc.X * 0.5f + 0.5f) * screen.X, (0.5f - ndc.Y * 0.5f) * screen.Y);
            // The first line's baseline sits on the label's point.
            float top = point.Y - pixels * 0.8f;
            float left = t.alignment switch
            {
                Korvel.Engine.UI.TextAlignment.Left => point.X,
                Korvel.Engine.UI.TextAlignment.Right => point.X - block.Size.X,
                _ => point.X - block.Size.X * 0.5f,
            };
            float margin = screen.X * 0.05f;
            left = block.Size.X <= room ? Math.Clamp(left, margin, screen.X - margin - block.Size.X) : left;
            var box = new Rectangle(left, top, block.Size.X, block.Size.Y);
            float rim = MathF.Max(1f, MathF.Round(pixels / 14f));
            cover.Cover(new Rectangle(box.X - rim, box.Y - rim, box.Width + 2f * rim, box.Height + 2f * rim));
            Outline(block, fonts, box, t, rim);
            block.Draw(fonts, box, t.alignment, t.color, 1f, Vector2.Zero, 0f);
        }
    }

    // A rim around the glyphs keeps the text readable over any ground: white round dark text, dark round light text.
    private static void Outline(TextBlock block, FontPair fonts, Rectangle box, TextMesh3D t, float width)
    {
        ColorRGBA ink = t.color;
        float luminance = 0.2126f * ink.r + 0.7152f * ink.g + 0.0722f * ink.b;
        ColorRGBA rim = luminance > 0.6f ? new ColorRGBA(0.12f, 0.14f, 0.2f, ink.a * 0.8f) : new ColorRGBA(1f, 1f, 1f, ink.a * 0.95f);
        for (int k = 0; k < 8; k++)
        {
            (float s, float c) = MathF.SinCos(k * MathF.PI / 4f);
            var shifted = new Rectangle(box.X + MathF.Round(c * width), box.Y + MathF.Round(s * width), box.Width, box.Height);
            block.Draw(fonts, shifted, t.alignment, rim, 1f, Vector2.Zero, 0f);
        }
    }

    // Pixels per world unit at a point: the projection's vertical scale over the point's depth.
    private static float PixelsPerUnit(in Matrix4x4 viewProjection, in ViewSettings view, Vector3 at, float screenHeight)
    {
        Vector4 clip = Vector4.Transform(new Vector4(at, 1f), viewProjection);
        if (clip.W <= 1e-4f)
        {
            return 0f;
        }

        Matrix4x4 projection = view.ProjectionMatrix();
        return 0.5f * screenHeight * projection.M22 / clip.W;
    }

    private TextBlock Block(TextMesh3D t)
    {
        if (!blocks.TryGetValue(t, out TextBlock? block))
        {
            block = new TextBlock();
            blocks.Add(t, block);
        }

        block.Set(t.text, t.textVersion, t.richText, bold: true);
        return block;
    }

    private void Forget(Runtime runtime)
    {
        if (scenes.Changed(runtime))
        {
            blocks.Clear();
        }
    }

    private readonly record struct InWorldLabel(TextBlock Block, Matrix4x4 ToWorld, float Scale, Korvel.Engine.UI.TextAlignment Alignment, ColorRGBA Color);
}
