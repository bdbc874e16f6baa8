using System.Globalization;
using Korvel.Engine.Mathematics;

namespace Korvel.Desktop.Text;

/// <summary>How a stretch of text is drawn: bold, an own colour, an own size (in the label's units, or a share of its size).</summary>
internal readonly record struct TextStyle(bool Bold, bool HasColor, ColorRGBA Color, float Size, bool SizeIsShare)
{
    /// <summary>The style of untagged text in a label of the given boldness.</summary>
    public static TextStyle Plain(bool bold) => new(bold, false, default, float.NaN, false);

    /// <summary>The size in the label's units, given the label's own size.</summary>
    public float SizeFor(float baseSize) => float.IsNaN(Size) ? baseSize : SizeIsShare ? baseSize * Size : Size;
}

/// <summary>A stretch of the plain text in one style; <see cref="LineBreak"/> marks a break after it.</summary>
internal readonly record struct TextSpan(int Start, int Length, int Style, bool LineBreak);

/// <summary>
/// Reads the rich tags labels understand: &lt;b&gt;, &lt;color=#rrggbb&gt; (or #rrggbbaa, or a few names),
/// &lt;size=n&gt; (or n%), each closed by its end tag. A tag it does not know is kept as text, as typed.
/// </summary>
internal static class RichText
{
    private static readonly (string Name, ColorRGBA Color)[] NamedColors =
    [
        ("white", ColorRGBA.white), ("black", ColorRGBA.black), ("red", new ColorRGBA(1f, 0f, 0f)),
        ("green", new ColorRGBA(0f, 0.5f, 0f)), ("blue", new ColorRGBA(0f, 0f, 1f)), ("yellow", new ColorRGBA(1f, 0.92f, 0.016f)),
        ("orange", new ColorRGBA(1f, 0.65f, 0f)), ("grey", ColorRGBA.gray), ("gray", ColorRGBA.gray),
    ];

    /// <summary>Splits <paramref name="source"/> into plain text and spans; styles[0] is the label's own.</summary>
    public static string Parse(string source, bool rich, bool bold, List<TextSpan> spans, List<TextStyle> styles)
    {
        var scratch = new RichTextScratch();
        int length = Parse((source ?? "").AsSpan(), rich, bold, spans, styles, scratch);
        return new string(scratch.Plain, 0, length);
    }

    /// <summary>
    /// Splits <paramref name="source"/> into plain text, written to <paramref name="scratch"/>'s buffer, and
    /// spans; styles[0] is the label's own. Returns the plain text's length. Allocates only when the buffers
    /// must grow, so labels whose text changes every frame draw without garbage.
    /// </summary>
    public static int Parse(ReadOnlySpan<char> source, bool rich, bool bold, List<TextSpan> spans, List<TextStyle> styles, RichTextScratch scratch)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(styles);
        ArgumentNullException.ThrowIfNull(scratch);
        spans.Clear();
        styles.Clear();
        styles.Add(TextStyle.Plain(bold));
        if (scratch.Plain.Length < source.Length)
        {
            scratch.Plain = new char[Math.Max(source.Length, scratch.Plain.Length * 2)];
        }

        char[] plain = scratch.Plain;
        int length = 0;
        List<(string Tag, int Style)> stack = scratch.Stack;
        stack.Clear();
        int style = 0;
        int spanStart = 0;

        void Close(bool lineBreak)
        {
            if (length > spanStart || lineBreak)
            {
                spans.Add(new TextSpan(spanStart, length - spanStart, style, lineBreak));
            }

            spanStart = length;
        }

        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '\n')
            {
                Close(lineBreak: true);
                i++;
                continue;
            }

            if (c == '\r')
            {
                i++;
                continue;
            }

            if (rich && c == '<')
            {
                int close = source[(i + 1)..].IndexOf('>');
                int end = close < 0 ? -1 : i + 1 + close;
                if (end > i && TryTag(source.Slice(i + 1, end - i - 1), styles[style], out string name, out bool closing, out TextStyle next))
                {
                    Close(lineBreak: false);
                    if (closing)
                    {
                        for (int s = stack.Count - 1; s >= 0; s--)
                        {
                            if (stack[s].Tag == name)
                            {
                                style = stack[s].Style;
                                stack.RemoveRange(s, stack.Count - s);
                                break;
                            }
                        }
                    }
                    else
                    {
                        stack.Add((name, style));
                        styles.Add(next);
                        style = styles.Count - 1;
                    }

                    i = end + 1;
                    continue;
                }
            }

            // The plain text is never longer than the source, so the buffer sized above holds it.
            plain[length++] = c;
            i++;
        }

        Close(lineBreak: false);
        return length;
    }

    private static bool TryTag(ReadOnlySpan<char> body, TextStyle current, out string name, out bool closing, out TextStyle next)
    {
        next = current;
        closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        int eq = body.IndexOf('=');
        ReadOnlySpan<char> tag = (eq < 0 ? body : body[..eq]).Trim();
        ReadOnlySpan<char> value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"').Trim('\'');
        name = tag.Equals("b", StringComparison.OrdinalIgnoreCase) ? "b"
            : tag.Equals("color", StringComparison.OrdinalIgnoreCase) ? "color"
            : tag.Equals("size", StringComparison.OrdinalIgnoreCase) ? "size"
            : tag.Equals("i", StringComparison.OrdinalIgnoreCase) ? "i"
            : "";
        if (name.Length == 0)
        {
            return false;
        }

        if (closing)
        {
            return eq < 0;
        }

        switch (name)
        {
            case "b":
                next = current with { Bold = true };
                return eq < 0;
            case "i":
                return eq < 0;
            case "color":
                if (!TryColor(value, out ColorRGBA color))
                {
                    return false;
                }

                next = current with { HasColor = true, Color = color };
                return true;
            default:
                bool share = value.EndsWith("%");
                ReadOnlySpan<char> number = share ? value[..^1] : value;
                if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f))
                {
                    return false;
                }

                next = current with { Size = share ? size / 100f : size, SizeIsShare = share };
                return true;
        }
    }

    private static bool TryColor(ReadOnlySpan<char> value, out ColorRGBA color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                v = (v << 8) | 0xFF;
            }

            color = new ColorRGBA(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }

        foreach ((string n, ColorRGBA c) in NamedColors)
        {
            if (value.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }

        return false;
    }
}

/// <summary>The buffers one text block parses into, kept between parses.</summary>
internal sealed class RichTextScratch
{
    /// <summary>The plain text of the last parse (its length is what the parse returned).</summary>
    public char[] Plain { get; set; } = new char[64];

    /// <summary>Open tags while parsing.</summary>
    public List<(string Tag, int Style)> Stack { get; } = new(4);
}
