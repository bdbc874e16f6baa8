/*
 * Measures how far apart the crowd colours look. Each colour is optionally passed through a
 * simulation of colour-blind vision, converted from sRGB to CIELAB, and compared by straight-line
 * distance with the others, the floor and the loners' grey. Simulate and Lab both decode to linear
 * light first, since their matrices apply to linear values.
 */
using Korvel.Engine.Mathematics;
using Korvel.Pelmora.Content;
using Korvel.Pelmora.Levels;

namespace Pelmora.Tests.Content;

/// <summary>
/// The crowd colours are told apart at a glance: every pair, and each against the floor and the loners'
/// grey, is at least a set CIELAB distance (CIE76) apart; the colour-blind set holds that also as seen with
/// deuteranopia and protanopia (simulated with the full-severity matrices of Machado, Oliveira and Fernandes).
/// </summary>
public sealed class CrowdPaletteTests
{
    /// <summary>
    /// Rows give the output channels and columns the linear red, green and blue inputs. Each row
    /// sums to about 1, so greys pass through nearly unchanged.
    /// </summary>
    private static readonly double[,] Deuteranopia = { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } };
    private static readonly double[,] Protanopia = { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } };

    /// <summary>
    /// The standard set has the stricter minimum but is checked for normal vision alone.
    /// </summary>
    public static TheoryData<string, bool, string, double> Cases => new()
    {
        { "standard", false, "normal vision", 35 },
        { "colour-blind", true, "normal vision", 25 },
        { "colour-blind", true, "deuteranopia", 25 },
        { "colour-blind", true, "protanopia", 25 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_crowd_colour_is_far_from_the_others_the_floor_and_the_loners(string set, bool colourBlind, string vision, double minimum)
    {
        Func<ColorRGBA, ColorRGBA> seen = vision switch
        {
            "deuteranopia" => c => Simulate(c, Deuteranopia),
            "protanopia" => c => Simulate(c, Protanopia),
            _ => c => c,
        };
        ColorRGBA[] palette = CrowdPalette.For(colourBlind);
        Assert.Equal(8, palette.Length);

        var named = palette.Select((c, i) => ("crowd " + i, c)).ToList();
        // The floor and the loner go after the palette; the index test in the loop depends on that
        // order.
        named.Add(("floor", LevelTemplateBuilder.FloorColor));
        named.Add(("loner", PersonTemplate.LonerColor));
        for (int i = 0; i < named.Count; i++)
        {
            for (int j = i + 1; j < named.Count; j++)
            {
                // Skips the floor and loner pair, which is not a matter of crowd colours; of the
                // 45 pairs, 44 are compared.
                if (i >= palette.Length)
                {
                    continue;
                }

                double d = DeltaE(seen(named[i].Item2), seen(named[j].Item2));
                Assert.True(d >= minimum, $"{set} set, {vision}: {named[i].Item1} and {named[j].Item1} are only {d:F1} apart (wanted {minimum})");
            }
        }
    }

    private static double DeltaE(ColorRGBA a, ColorRGBA b)
    {
        (double l1, double a1, double b1) = Lab(a);
        (double l2, double a2, double b2) = Lab(b);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static (double L, double a, double b) Lab(ColorRGBA c)
    {
        double r = Linear(c.r), g = Linear(c.g), bl = Linear(c.b);
        // The divisors scale x and z so that white gives about 1 on each axis, and so a lightness
        // of 100 with a and b near 0.
        double x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * bl)) / 0.95047;
        double y = (0.2126 * r) + (0.7152 * g) + (0.0722 * bl);
        double z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * bl)) / 1.08883;
        // The straight part replaces the cube root near zero; F(0) = 16/116 makes the lightness of
        // black exactly 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static ColorRGBA Simulate(ColorRGBA c, double[,] m)
    {
        double[] lin = [Linear(c.r), Linear(c.g), Linear(c.b)];
        var o = new float[3];
        for (int i = 0; i < 3; i++)
        {
            double v = (m[i, 0] * lin[0]) + (m[i, 1] * lin[1]) + (m[i, 2] * lin[2]);
            // The matrices can leave the 0 to 1 range: pure red under deuteranopia gives -0.01182
            // in blue, which is clamped to 0 before encoding.
            o[i] = (float)Gamma(Math.Clamp(v, 0, 1));
        }

        return new ColorRGBA(o[0], o[1], o[2]);
    }

    private static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Undoes Linear; the two thresholds mark the same point, as 0.04045 / 12.92 is about
    /// 0.0031308.
    /// </summary>
    private static double Gamma(double v) => v <= 0.0031308 ? 12.92 * v : (1.055 * Math.Pow(v, 1 / 2.4)) - 0.055;
}
