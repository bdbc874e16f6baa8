using Korvel.Engine.Mathematics;

namespace Korvel.Engine.Particles;

/// <summary>A colour at a time 0..1 of a <see cref="Gradient"/>; only red, green and blue are used.</summary>
public struct GradientColorKey
{
    /// <summary>The colour; its alpha is ignored (alpha comes from the alpha keys).</summary>
    public ColorRGBA color;

    /// <summary>Position on the gradient, 0..1.</summary>
    public float time;

    /// <summary>Makes a key.</summary>
    public GradientColorKey(ColorRGBA color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An alpha at a time 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    /// <summary>Opacity, 0..1.</summary>
    public float alpha;

    /// <summary>Position on the gradient, 0..1.</summary>
    public float time;

    /// <summary>Makes a key.</summary>
    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// Colour and alpha keys blended linearly; before the first key and after the last the end key holds.
/// A new gradient is opaque white.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] colors = [new(ColorRGBA.white, 0f), new(ColorRGBA.white, 1f)];
    private GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    /// <summary>Copies of the colour keys, sorted by time (a new array each read).</summary>
    public GradientColorKey[] colorKeys => (GradientColorKey[])colors.Clone();

    /// <summary>Copies of the alpha keys, sorted by time (a new array each read).</summary>
    public GradientAlphaKey[] alphaKeys => (GradientAlphaKey[])alphas.Clone();

    /// <summary>Replaces the keys with sorted copies; each list needs at least one key.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        if (colorKeys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key.", nameof(colorKeys));
        }

        if (alphaKeys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one alpha key.", nameof(alphaKeys));
        }

        var c = (GradientColorKey[])colorKeys.Clone();
        var a = (GradientAlphaKey[])alphaKeys.Clone();
        Array.Sort(c, static (x, y) => x.time.CompareTo(y.time));
        Array.Sort(a, static (x, y) => x.time.CompareTo(y.time));
        colors = c;
        alphas = a;
    }

    /// <summary>Makes the colour keys one colour at times 0 and 1, keeping the alpha keys; allocates only the first time.</summary>
    public void SetOneColor(ColorRGBA color)
    {
        if (colors.Length != 2)
        {
            colors = new GradientColorKey[2];
        }

        colors[0] = new GradientColorKey(color, 0f);
        colors[1] = new GradientColorKey(color, 1f);
    }

    /// <summary>The colour at time <paramref name="t"/> (0..1); allocation-free.</summary>
    public ColorRGBA Evaluate(float t)
    {
        ColorRGBA rgb = EvaluateColor(t);
        rgb.a = EvaluateAlpha(t);
        return rgb;
    }

    private ColorRGBA EvaluateColor(float t)
    {
        GradientColorKey[] k = colors;
        if (t <= k[0].time)
        {
            return k[0].color;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
                return ColorRGBA.Lerp(k[i - 1].color, k[i].color, f);
            }
        }

        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] k = alphas;
        if (t <= k[0].time)
        {
            return k[0].alpha;
        }

        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
                return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
            }
        }

        return k[^1].alpha;
    }
}
