using System.Numerics;
using System.Text;
using Korvel.Desktop.Drawing;
using Korvel.Engine.Mathematics;
using Korvel.Engine.UI;
using Raylib_cs;

namespace Korvel.Desktop.Text;

/// <summary>The regular and the bold face of the interface's font, each rasterised per pixel size.</summary>
internal sealed class FontPair : IDisposable
{
    public FontPair(FontCache regular, FontCache bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontCache Regular { get; }

    public FontCache Bold { get; }

    public Font Get(bool bold, float pixelSize) => (bold ? Bold : Regular).Get(pixelSize);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}

/// <summary>
/// A label's text laid out in lines of styled pieces at one pixel scale and width. The text is parsed
/// and encoded only when its version changes, and laid out again only when the version, the scale or
/// the width changes, so drawing the same label every frame allocates nothing.
/// </summary>
internal sealed unsafe class TextBlock
{
    private const float LineSpacing = 1.12f;
    private const int GlQuads = 0x0007;

    private readonly List<TextSpan> spans = new();
    private readonly List<TextStyle> styles = new();
    private readonly List<Piece> pieces = new();
    private readonly List<Line> lines = new();
    private byte[] utf8 = new byte[64];
    private int[] byteOf = new int[64];
    private readonly RichTextScratch parsed = new();
    private int plainLength;
    private int version = int.MinValue;
    private bool parsedRich;
    private bool parsedBold;
    private float laidScale = float.NaN;
    private float laidWidth = float.NaN;
    private float laidSize = float.NaN;

    /// <summary>Width and height of the laid-out text in pixels.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>True when there is nothing to draw.</summary>
    public bool IsEmpty => plainLength == 0;

    /// <summary>Takes the text if its version (or how it is read) changed.</summary>
    public void Set(string text, int textVersion, bool rich, bool bold) => Set((text ?? "").AsSpan(), textVersion, rich, bold);

    /// <summary>Takes the text if its version (or how it is read) changed; allocates only when its buffers grow.</summary>
    public void Set(ReadOnlySpan<char> text, int textVersion, bool rich, bool bold)
    {
        if (textVersion == version && rich == parsedRich && bold == parsedBold)
        {
            return;
        }

        version = textVersion;
        parsedRich = rich;
        parsedBold = bold;
        plainLength = RichText.Parse(text, rich, bold, spans, styles, parsed);
        ReadOnlySpan<char> plain = parsed.Plain.AsSpan(0, plainLength);
        int max = Encoding.UTF8.GetMaxByteCount(plain.Length) + 1;
        if (utf8.Length < max)
        {
            utf8 = new byte[Math.Max(max, utf8.Length * 2)];
        }

        if (byteOf.Length < plain.Length + 1)
        {
            byteOf = new int[Math.Max(plain.Length + 1, byteOf.Length * 2)];
        }

        int at = 0;
        for (int i = 0; i < plain.Length; i++)
        {
            byteOf[i] = at;
            int n = char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length ? 2 : 1;
            at += Encoding.UTF8.GetBytes(plain.Slice(i, n), utf8.AsSpan(at));
            if (n == 2)
            {
                byteOf[++i] = at;
            }
        }

        byteOf[plain.Length] = at;
        utf8[at] = 0;
        laidScale = float.NaN;
    }

    /// <summary>
    /// Lays out at <paramref name="baseSize"/> label units times <paramref name="scale"/> pixels, breaking
    /// lines wider than <paramref name="maxWidth"/> pixels (0: never). With <paramref name="shrinkToFit"/>, a
    /// word that still does not fit makes the whole text smaller until it does.
    /// </summary>
    public void Layout(FontPair fonts, float baseSize, float scale, float maxWidth, bool shrinkToFit = false)
    {
        if (scale == laidScale && maxWidth == laidWidth && baseSize == laidSize)
        {
            return;
        }

        laidScale = scale;
        laidWidth = maxWidth;
        laidSize = baseSize;
        float size = baseSize;
        for (int pass = 0; pass < 3; pass++)
        {
            LayoutAt(fonts, size, scale, maxWidth);
            float room = maxWidth * 0.94f;
            if (!shrinkToFit || maxWidth <= 0f || Size.X <= room || Size.X <= 0f)
            {
                return;
            }

            size *= room / Size.X;
        }
    }

    private void LayoutAt(FontPair fonts, float baseSize, float scale, float maxWidth)
    {
        pieces.Clear();
        lines.Clear();
        float x = 0f;
        float lineHeight = 0f;
        int lineFirst = 0;
        float width = 0f;
        float y = 0f;

        void EndLine()
        {
            float h = lineHeight > 0f ? lineHeight : PixelSize(styles[0], baseSize, scale);
            lines.Add(new Line(lineFirst, pieces.Count - lineFirst, TrimmedWidth(lineFirst, pieces.Count, x), y, h));
            width = MathF.Max(width, lines[^1].Width);
            y += h * LineSpacing;
            x = 0f;
            lineHeight = 0f;
            lineFirst = pieces.Count;
        }

        for (int s = 0; s < spans.Count; s++)
        {
            TextSpan span = spans[s];
            TextStyle style = styles[span.Style];
            float px = PixelSize(style, baseSize, scale);
            Font font = fonts.Get(style.Bold, px);
            int i = span.Start;
            int end = span.Start + span.Length;
            while (i < end)
            {
                // A word with the spaces after it.
                int j = i;
                while (j < end && parsed.Plain[j] != ' ')
                {
                    j++;
                }

                while (j < end && parsed.Plain[j] == ' ')
                {
                    j++;
                }

                float w = Measure(font, byteOf[i], byteOf[j], px);
                if (maxWidth > 0f && x > 0f && x + w - SpaceTail(font, i, j, px) > maxWidth)
                {
                    EndLine();
                }

                pieces.Add(new Piece(byteOf[i], byteOf[j], span.Style, x, w, px, i, j));
                x += w;
                lineHeight = MathF.Max(lineHeight, px);
                i = j;
            }

            if (span.LineBreak)
            {
                EndLine();
            }
        }

        if (pieces.Count > lineFirst || lines.Count == 0)
        {
            EndLine();
        }

        float height = lines.Count == 0 ? 0f : lines[^1].Y + lines[^1].Height;
        Size = new Vector2(width, height);
    }

    /// <summary>
    /// Draws the laid-out text in a pixel rectangle: lines placed by <paramref name="alignment"/>,
    /// the block centred vertically; colours are the label's unless a tag gave one.
    /// </summary>
    public void Draw(FontPair fonts, Rectangle box, TextAlignment alignment, ColorRGBA color, float alpha, Vector2 shadowOffset, float shadowAlpha)
    {
        float top = box.Y + (box.Height - Size.Y) * 0.5f;
        for (int l = 0; l < lines.Count; l++)
        {
            Line line = lines[l];
            float left = alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - line.Width,
                _ => box.X + (box.Width - line.Width) * 0.5f,
            };

            for (int p = line.First; p < line.First + line.Count; p++)
            {
                Piece piece = pieces[p];
                TextStyle style = styles[piece.Style];
                ColorRGBA c = style.HasColor ? style.Color : color;
                Font font = fonts.Get(style.Bold, piece.PixelSize);
                // Whole pixels keep the glyphs as sharp as they were rasterised; pieces share the line's baseline.
                var at = new Vector2(MathF.Round(left + piece.X), MathF.Round(top + line.Y + (line.Height - piece.PixelSize) * 0.8f));
                if (shadowAlpha > 0f)
                {
                    DrawPiece(font, piece, at + shadowOffset, piece.PixelSize, new Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(255f * shadowAlpha * c.a * alpha, 0f, 255f)));
                }

                DrawPiece(font, piece, at, piece.PixelSize, c.ToRaylib(alpha));
            }
        }
    }

    /// <summary>
    /// Draws the laid-out text as textured quads in the world, inside an open 3D pass: pixels of the
    /// layout become <c>1 / pixelsPerUnit</c> units of the label's plane (x right, y up, facing -Z), the
    /// first line's baseline centred (or aligned) on the label's origin.
    /// </summary>
    public void DrawWorld(FontPair fonts, in Matrix4x4 labelToWorld, float pixelsPerUnit, TextAlignment alignment, ColorRGBA color)
    {
        if (lines.Count == 0 || pixelsPerUnit <= 0f)
        {
            return;
        }

        float inv = 1f / pixelsPerUnit;
        float baseline = lines[0].Height * 0.8f;
        for (int l = 0; l < lines.Count; l++)
        {
            Line line = lines[l];
            float left = alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -line.Width,
                _ => -line.Width * 0.5f,
            };

            for (int p = line.First; p < line.First + line.Count; p++)
            {
                Piece piece = pieces[p];
                TextStyle style = styles[piece.Style];
                Font font = fonts.Get(style.Bold, piece.PixelSize);
                Color c = (style.HasColor ? style.Color : color).ToRaylib();
                float top = line.Y + (line.Height - piece.PixelSize) * 0.8f;
                GlyphQuads(font, piece, left + piece.X, top, baseline, inv, labelToWorld, c);
            }
        }

        Rlgl.SetTexture(0);
    }

    private void GlyphQuads(Font font, in Piece piece, float penX, float top, float baseline, float inv, in Matrix4x4 toWorld, Color color)
    {
        float scale = piece.PixelSize / font.BaseSize;
        int pad = font.GlyphPadding;
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
        fixed (byte* text = utf8)
        {
            int at = piece.ByteStart;
            while (at < piece.ByteEnd)
            {
                int size = 0;
                int codepoint = Raylib.GetCodepointNext((sbyte*)(text + at), &size);
                at += Math.Max(size, 1);
                int index = Raylib.GetGlyphIndex(font, codepoint);
                Rectangle rec = font.Recs[index];
                GlyphInfo glyph = font.Glyphs[index];
                if (codepoint != ' ' && codepoint != '\t')
                {
                    float x0 = penX + (glyph.OffsetX - pad) * scale;
                    float y0 = top + (glyph.OffsetY - pad) * scale;
                    float x1 = x0 + (rec.Width + 2 * pad) * scale;
                    float y1 = y0 + (rec.Height + 2 * pad) * scale;
                    float u0 = (rec.X - pad) / tw;
                    float v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw;
                    float v1 = (rec.Y + rec.Height + pad) / th;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Begin(GlQuads);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    Corner(x0, y0, u0, v0, baseline, inv, toWorld);
                    Corner(x0, y1, u0, v1, baseline, inv, toWorld);
                    Corner(x1, y1, u1, v1, baseline, inv, toWorld);
                    Corner(x1, y0, u1, v0, baseline, inv, toWorld);
                    Rlgl.End();
                }

                penX += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
            }
        }
    }

    private static void Corner(float x, float y, float u, float v, float baseline, float inv, in Matrix4x4 toWorld)
    {
        Vector3 p = Vector3.Transform(new Vector3(x * inv, (baseline - y) * inv, 0f), toWorld);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float PixelSize(TextStyle style, float baseSize, float scale) => MathF.Max(6f, MathF.Round(style.SizeFor(baseSize) * scale));

    private float Measure(Font font, int from, int to, float size)
    {
        if (to <= from)
        {
            return 0f;
        }

        byte saved = utf8[to];
        utf8[to] = 0;
        try
        {
            fixed (byte* p = utf8)
            {
                return Raylib.MeasureTextEx(font, (sbyte*)(p + from), size, 0f).X;
            }
        }
        finally
        {
            utf8[to] = saved;
        }
    }

    private float SpaceTail(Font font, int from, int to, float size)
    {
        int k = to;
        while (k > from && parsed.Plain[k - 1] == ' ')
        {
            k--;
        }

        return k == to ? 0f : Measure(font, byteOf[k], byteOf[to], size);
    }

    private float TrimmedWidth(int first, int end, float x)
    {
        if (end <= first)
        {
            return 0f;
        }

        Piece last = pieces[end - 1];
        int k = last.CharEnd;
        while (k > last.CharStart && parsed.Plain[k - 1] == ' ')
        {
            k--;
        }

        if (k == last.CharEnd)
        {
            return x;
        }

        // The trailing spaces do not count toward the line's width, so centred lines stay centred.
        float full = last.Width;
        float kept = full * (k - last.CharStart) / Math.Max(1, last.CharEnd - last.CharStart);
        return x - full + kept;
    }

    private void DrawPiece(Font font, in Piece piece, Vector2 at, float size, Color color)
    {
        if (piece.ByteEnd <= piece.ByteStart)
        {
            return;
        }

        byte saved = utf8[piece.ByteEnd];
        utf8[piece.ByteEnd] = 0;
        try
        {
            fixed (byte* p = utf8)
            {
                Raylib.DrawTextEx(font, (sbyte*)(p + piece.ByteStart), at, size, 0f, color);
            }
        }
        finally
        {
            utf8[piece.ByteEnd] = saved;
        }
    }

    private readonly record struct Piece(int ByteStart, int ByteEnd, int Style, float X, float Width, float PixelSize, int CharStart, int CharEnd);

    private readonly record struct Line(int First, int Count, float Width, float Y, float Height);
}
