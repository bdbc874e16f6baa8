using System.Globalization;

namespace Korvel.Utility;

/// <summary>
/// The texts of whole counts, made once and shared: a count shown on screen changes by one at a
/// time through the same values, and formatting it afresh each time would allocate in a match.
/// </summary>
public static class CountTexts
{
    // Runtimes on other threads (tests side by side) reserve too: the table only ever grows.
    private static readonly Lock ReserveLock = new();
    private static string[] texts = [];

    /// <summary>Makes the texts of 0 to <paramref name="max"/> now, before they are needed.</summary>
    public static void Reserve(int max)
    {
        lock (ReserveLock)
        {
            string[] current = texts;
            if (max < current.Length)
            {
                return;
            }

            var next = new string[max + 1];
            Array.Copy(current, next, current.Length);
            for (int i = current.Length; i < next.Length; i++)
            {
                next[i] = i.ToString(CultureInfo.InvariantCulture);
            }

            texts = next;
        }
    }

    /// <summary>The invariant text of a count; made on the spot outside the reserved range.</summary>
    public static string Of(int count) =>
        (uint)count < (uint)texts.Length ? texts[count] : count.ToString(CultureInfo.InvariantCulture);
}
