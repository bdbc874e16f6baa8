/*
 * Pins down how rich text markup is split into styled spans, and how a span's size is worked out
 * from its label's. Describe runs the parser and folds the plain text, spans and styles it yields
 * into one short string, so each case is a source and its expected description. The last test
 * builds a style directly, without parsing.
 */
using System.Globalization;
using System.Text;
using Korvel.Desktop.Text;

namespace Desktop.Tests.Text;

public class RichTextTests
{
    // Each span as [text|style], style as b (bold), #rrggbbaa, size (n or n%), and "/" for a line break after it.
    private static string Describe(string source, bool rich = true, bool bold = false)
    {
        var spans = new List<TextSpan>();
        var styles = new List<TextStyle>();
        string plain = RichText.Parse(source, rich, bold, spans, styles);
        var sb = new StringBuilder();
        // Start and Length index the plain text that Parse returned, with its tags already taken
        // out, and Style indexes the styles list.
        foreach (TextSpan s in spans)
        {
            TextStyle st = styles[s.Style];
            sb.Append('[').Append(plain, s.Start, s.Length).Append('|');
            if (st.Bold)
            {
                sb.Append('b');
            }

            if (st.HasColor)
            {
                sb.Append('#').Append(Hex(st.Color.r)).Append(Hex(st.Color.g)).Append(Hex(st.Color.b)).Append(Hex(st.Color.a));
            }

            // NaN marks a style with no size of its own, so nothing is written for it.
            if (!float.IsNaN(st.Size))
            {
                sb.Append(st.SizeIsShare ? $"{st.Size * 100:0}%" : st.Size.ToString(CultureInfo.InvariantCulture));
            }

            sb.Append(s.LineBreak ? "/]" : "]");
        }

        return sb.ToString();

        // Channels run from 0 to 1: 0x11 is 17, held as 17/255, and rounding brings it back to
        // "11" where truncation could give "10".
        static string Hex(float v) => ((int)MathF.Round(v * 255)).ToString("x2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An empty line still yields a zero-length span to carry its break. A stray closing tag
    /// vanishes but splits the span, while unknown or malformed tags stay as text.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("12", "[12|]")]
    [InlineData("a <b>bold</b> c", "[a |][bold|b][ c|]")]
    [InlineData("<color=#ff0000>red</color>", "[red|#ff0000ff]")]
    [InlineData("<color=#11223344>x</color>", "[x|#11223344]")]
    [InlineData("<color=\"#00ff00\">g</color>", "[g|#00ff00ff]")]
    [InlineData("<color=white>w</color>", "[w|#ffffffff]")]
    [InlineData("<size=20>s</size>t", "[s|20][t|]")]
    [InlineData("<size=50%>h</size>", "[h|50%]")]
    [InlineData("<b><color=#0000ff>both</color> b</b>", "[both|b#0000ffff][ b|b]")]
    [InlineData("one\ntwo", "[one|/][two|]")]
    [InlineData("a\n\nb", "[a|/][|/][b|]")]
    [InlineData("1 < 2 > 0", "[1 < 2 > 0|]")]
    [InlineData("<u>x</u>", "[<u>x</u>|]")]
    [InlineData("<color=#zzz>x", "[<color=#zzz>x|]")]
    [InlineData("<size=-3>x", "[<size=-3>x|]")]
    [InlineData("unclosed <b", "[unclosed <b|]")]
    [InlineData("<i>it</i>", "[it|]")]
    [InlineData("stray</b> end", "[stray|][ end|]")]
    public void Tags_become_styled_spans_and_anything_else_stays_as_typed(string source, string expected)
    {
        Assert.Equal(expected, Describe(source));
    }

    [Fact]
    public void Without_rich_text_tags_are_drawn_as_typed_in_the_labels_own_style()
    {
        Assert.Equal("[<b>x</b>|b]", Describe("<b>x</b>", rich: false, bold: true));
    }

    /// <summary>
    /// With a label size of 36, NaN gives 36, an own size of 20 gives 20, and a share of 0.5 gives
    /// 18.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, false, 36f, 36f)]
    [InlineData(20f, false, 36f, 20f)]
    [InlineData(0.5f, true, 36f, 18f)]
    public void A_style_size_is_the_labels_size_an_own_size_or_a_share_of_it(float size, bool share, float baseSize, float expected)
    {
        var style = new TextStyle(false, false, default, size, share);

        Assert.Equal(expected, style.SizeFor(baseSize));
    }
}
