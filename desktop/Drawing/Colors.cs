using Korvel.Engine.Mathematics;
using Raylib_cs;

namespace Korvel.Desktop.Drawing;

/// <summary>Engine colours as Raylib's bytes.</summary>
internal static class Colors
{
    public static Color ToRaylib(this ColorRGBA c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
