using Korvel.Engine.Mathematics;

namespace Korvel.Engine.Rendering;

/// <summary>Something worn on a body's head, drawn over the posed body in <see cref="RenderLook.accessoryColor"/>.</summary>
public enum LookAccessory
{
    None,
    Cap,
    TopHat,
    Crown,
    Ears,
    Beanie,
}

/// <summary>A pattern drawn over a body in <see cref="RenderLook.bodyColor"/>; the body's own colour shows where it does not cover.</summary>
public enum LookBodyPattern
{
    None,

    /// <summary>The torso.</summary>
    Shirt,

    /// <summary>Hands and feet.</summary>
    Gloves,

    /// <summary>Bands round the torso.</summary>
    Stripes,
}

/// <summary>A pattern drawn on a flat surface (a disc on the ground) in <see cref="RenderLook.surfaceColor"/>.</summary>
public enum LookSurfacePattern
{
    None,

    /// <summary>A bright band along the edge.</summary>
    Rim,

    /// <summary>Rays from the centre.</summary>
    Spokes,

    /// <summary>A ring of dots.</summary>
    Dots,
}

/// <summary>A trail left behind a moving thing, in <see cref="RenderLook.trailColor"/>.</summary>
public enum LookTrail
{
    None,

    /// <summary>Soft round puffs that fade.</summary>
    Puffs,

    /// <summary>Small bright specks that fade fast.</summary>
    Sparks,
}

/// <summary>
/// Extra looks a renderer asks the program to draw over its shape: what a body wears, a pattern on a
/// surface, a trail. The default draws nothing extra.
/// </summary>
[Serializable]
public struct RenderLook : IEquatable<RenderLook>
{
    /// <summary>What a body wears on its head.</summary>
    public LookAccessory accessory;

    /// <summary>The colour of <see cref="accessory"/>.</summary>
    public ColorRGBA accessoryColor;

    /// <summary>The pattern over a body.</summary>
    public LookBodyPattern bodyPattern;

    /// <summary>The colour of <see cref="bodyPattern"/>.</summary>
    public ColorRGBA bodyColor;

    /// <summary>The pattern on a flat surface.</summary>
    public LookSurfacePattern surfacePattern;

    /// <summary>The colour of <see cref="surfacePattern"/>.</summary>
    public ColorRGBA surfaceColor;

    /// <summary>The trail behind the renderer while it moves.</summary>
    public LookTrail trail;

    /// <summary>The colour of <see cref="trail"/>.</summary>
    public ColorRGBA trailColor;

    /// <summary>True when nothing extra is drawn.</summary>
    public readonly bool isPlain => accessory == LookAccessory.None && bodyPattern == LookBodyPattern.None && surfacePattern == LookSurfacePattern.None && trail == LookTrail.None;

    /// <inheritdoc />
    public readonly bool Equals(RenderLook other) =>
        accessory == other.accessory && accessoryColor == other.accessoryColor && bodyPattern == other.bodyPattern && bodyColor == other.bodyColor
        && surfacePattern == other.surfacePattern && surfaceColor == other.surfaceColor && trail == other.trail && trailColor == other.trailColor;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is RenderLook l && Equals(l);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(accessory, accessoryColor, bodyPattern, bodyColor, surfacePattern, surfaceColor, trail, trailColor);

    /// <summary>Equal looks.</summary>
    public static bool operator ==(RenderLook left, RenderLook right) => left.Equals(right);

    /// <summary>Different looks.</summary>
    public static bool operator !=(RenderLook left, RenderLook right) => !left.Equals(right);
}
