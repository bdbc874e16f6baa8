namespace Korvel.Pelmora.Analytics;

/// <summary>The publisher's analytics package: a level-start and a level-finish report.</summary>
public interface IAnalyticsPackage
{
    /// <summary>The package's result value for a won level.</summary>
    const int Win = 0;

    /// <summary>The package's result value for a lost level.</summary>
    const int Lose = 1;

    /// <summary>The package's result value for a manual restart (never sent by the game).</summary>
    const int Restart = 2;

    /// <summary>Reports the start of a level.</summary>
    void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType);

    /// <summary>Reports the end of a level; <paramref name="result"/> is Win, Lose or Restart.</summary>
    void LevelFinish(string levelId, int result, int playTimeSeconds, string reason, string enemy, string gameType);
}

/// <summary>Where the game finds the analytics package; null when it is absent.</summary>
public static class AnalyticsPackage
{
    // One per thread, as the engine runtime is: parallel tests each have their own.
    [ThreadStatic]
    private static IAnalyticsPackage? current;

    /// <summary>The package's instance, or null (not set up).</summary>
    public static IAnalyticsPackage? instance
    {
        get => current;
        set => current = value;
    }
}
