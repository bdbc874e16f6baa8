using System.Globalization;
using System.Text;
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
    /// <summary>Splits <paramref name="source"/> into plain text and spans; styles[0] is the label's own.</summary>
    public static string Parse(string source, bool rich, bool bold, List<TextSpan> spans, List<TextStyle> styles)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(styles);
        source ??= "";
        spans.Clear();
        styles.Clear();
        styles.Add(TextStyle.Plain(bold));
        var plain = new StringBuilder(source.Length);
        var stack = new List<(string tag, int style)>();
        int style = 0;
        int spanStart = 0;

        void Close(bool lineBreak)
        {
            if (plain.Length > spanStart || lineBreak)
            {
                spans.Add(new TextSpan(spanStart, plain.Length - spanStart, style, lineBreak));
            }

            spanStart = plain.Length;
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
                int end = source.IndexOf('>', i + 1);
                if (end > i && TryTag(source.AsSpan(i + 1, end - i - 1), styles[style], out string name, out bool closing, out TextStyle next))
                {
                    Close(lineBreak: false);
                    if (closing)
                    {
                        for (int s = stack.Count - 1; s >= 0; s--)
                        {
                            if (stack[s].tag == name)
                            {
                                style = stack[s].style;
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

            plain.Append(c);
            i++;
        }

        Close(lineBreak: false);
        return plain.ToString();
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

        (string name, ColorRGBA c)[] named =
        [
            ("white", ColorRGBA.white), ("black", ColorRGBA.black), ("red", new ColorRGBA(1f, 0f, 0f)),
            ("green", new ColorRGBA(0f, 0.5f, 0f)), ("blue", new ColorRGBA(0f, 0f, 1f)), ("yellow", new ColorRGBA(1f, 0.92f, 0.016f)),
            ("orange", new ColorRGBA(1f, 0.65f, 0f)), ("grey", ColorRGBA.gray), ("gray", ColorRGBA.gray),
        ];
        foreach ((string n, ColorRGBA c) in named)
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
