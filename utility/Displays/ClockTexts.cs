namespace Korvel.Utility;

/// <summary>
/// The clock readings of whole seconds below an hour ("mm:ss"), made once and shared: a match timer
/// shows a new one every second, and formatting it afresh would allocate in the match.
/// </summary>
public static class ClockTexts
{
    private const int HourSeconds = 3600;

    // Runtimes on other threads (tests side by side) reserve too: the table only ever grows.
    private static readonly Lock ReserveLock = new();
    private static string[] texts = [];

    /// <summary>Makes the readings of 0 to <paramref name="maxSeconds"/> (at most an hour) now, before they are needed.</summary>
    public static void Reserve(int maxSeconds)
    {
        int count = Math.Min(Math.Max(maxSeconds, 0), HourSeconds - 1) + 1;
        lock (ReserveLock)
        {
            string[] current = texts;
            if (count <= current.Length)
            {
                return;
            }

            var next = new string[count];
            Array.Copy(current, next, current.Length);
            for (int i = current.Length; i < next.Length; i++)
            {
                next[i] = Timer.GetReadableTime(i);
            }

            texts = next;
        }
    }

    /// <summary>The reading of whole seconds; made on the spot outside the reserved range.</summary>
    public static string Of(int seconds) =>
        (uint)seconds < (uint)texts.Length ? texts[seconds] : Timer.GetReadableTime(seconds);
}
