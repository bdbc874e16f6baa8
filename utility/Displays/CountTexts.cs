using System.Globalization;

namespace Korvel.Utility;

/// <summary>
/// The texts of whole counts, made once and shared: a count shown on screen changes by one at a
/// time through the same values, and formatting it afresh each time would allocate in a match.
/// </summary>
public static class CountTexts
{
    private static readonly IndexedTexts Texts = new(static i => i.ToString(CultureInfo.InvariantCulture));

    /// <summary>Makes the texts of 0 to <paramref name="max"/> now, before they are needed.</summary>
    public static void Reserve(int max) => Texts.Reserve(max);

    /// <summary>The invariant text of a count; made on the spot outside the reserved range.</summary>
    public static string Of(int count) => Texts.Of(count);
}
