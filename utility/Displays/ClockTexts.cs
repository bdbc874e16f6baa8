namespace Korvel.Utility;

/// <summary>
/// The clock readings of whole seconds below an hour ("mm:ss"), made once and shared: a match timer
/// shows a new one every second, and formatting it afresh would allocate in the match.
/// </summary>
public static class ClockTexts
{
    private const int HourSeconds = 3600;

    private static readonly IndexedTexts Texts = new(Timer.GetReadableTime);

    /// <summary>Makes the readings of 0 to <paramref name="maxSeconds"/> (at most an hour) now, before they are needed.</summary>
    public static void Reserve(int maxSeconds) => Texts.Reserve(Math.Clamp(maxSeconds, 0, HourSeconds - 1));

    /// <summary>The reading of whole seconds; made on the spot outside the reserved range.</summary>
    public static string Of(int seconds) => Texts.Of(seconds);
}
