using Korvel.Engine.Mathematics;

namespace Korvel.Pelmora.Content;

/// <summary>
/// The eight crowd colours, the player's first: far apart from each other, from the floor and from the
/// grey of the loners, and a second set that stays apart for the common red-green colour-vision
/// deficiencies (used when the settings ask for it).
/// </summary>
public static class CrowdPalette
{
    /// <summary>Blue, red, yellow, purple, orange, pink, charcoal, brown.</summary>
    public static readonly ColorRGBA[] Standard =
    [
        new(0.13f, 0.45f, 1f),
        new(0.92f, 0.14f, 0.14f),
        new(1f, 0.85f, 0.1f),
        new(0.6f, 0.22f, 0.9f),
        new(1f, 0.5f, 0f),
        new(1f, 0.4f, 0.78f),
        new(0.16f, 0.14f, 0.2f),
        new(0.5f, 0.26f, 0.1f),
    ];

    /// <summary>Blue, deep teal, sky blue, pale yellow, rust, dark brown, black, white: told apart by lightness and the blue-yellow axis.</summary>
    public static readonly ColorRGBA[] ColourBlind =
    [
        new(0f, 0.45f, 0.85f),
        new(0f, 0.36f, 0.45f),
        new(0.35f, 0.75f, 1f),
        new(1f, 0.95f, 0.35f),
        new(0.8f, 0.3f, 0f),
        new(0.45f, 0.14f, 0.07f),
        new(0.1f, 0.1f, 0.12f),
        new(0.97f, 0.97f, 0.97f),
    ];

    /// <summary>The set in use for that setting.</summary>
    public static ColorRGBA[] For(bool colourBlind) => colourBlind ? ColourBlind : Standard;

    /// <summary>The crowd colour of a crowd's index in the set.</summary>
    public static ColorRGBA Crowd(bool colourBlind, int index) => For(colourBlind)[index];

    /// <summary>The colour its persons take: the crowd's, a touch lighter, so bodies read brighter than the disc under them.</summary>
    public static ColorRGBA Persons(ColorRGBA crowd) => ColorRGBA.Lerp(crowd, ColorRGBA.white, 0.08f).WithAlpha(1f);
}
