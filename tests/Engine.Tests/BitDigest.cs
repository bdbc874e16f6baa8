namespace Engine.Tests;

/// <summary>A running FNV-1a digest of floats by their bits, for tests that compare two runs to the bit.</summary>
internal static class BitDigest
{
    public const ulong Start = 14695981039346656037UL;

    public static ulong Mix(ulong h, uint bits) => (h ^ bits) * 1099511628211UL;

    public static ulong Mix(ulong h, float f) => Mix(h, BitConverter.SingleToUInt32Bits(f));

    public static ulong Mix(ulong h, Vec3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
}
