using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Korvel.Desktop.Text;

/// <summary>
/// A line of text kept as zero-terminated UTF-8 for Raylib, encoded again only when the text changes,
/// so drawing the same line every frame allocates nothing.
/// </summary>
internal sealed class NativeText
{
    private byte[] buffer = new byte[128];
    private string? last = "";

    public NativeText() => buffer[0] = 0;

    public void Set(string text)
    {
        text ??= "";
        if (string.Equals(text, last, StringComparison.Ordinal))
        {
            return;
        }

        Encode(text);
        last = text;
    }

    /// <summary>Encodes characters formatted in place (numbers a line shows), so a changing value allocates nothing.</summary>
    public void Set(ReadOnlySpan<char> text)
    {
        Encode(text);
        last = null;
    }

    private void Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed)
        {
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }

        int count = Encoding.UTF8.GetBytes(text, buffer);
        buffer[count] = 0;
    }

    public unsafe void Draw(Font font, Vector2 position, float size, Color color)
    {
        fixed (byte* p = buffer)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, position, size, 0f, color);
        }
    }

    public unsafe Vector2 Measure(Font font, float size)
    {
        fixed (byte* p = buffer)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
        }
    }
}
