using Korvel.Pelmora.Analytics;

namespace Korvel.Pelmora.Batch;

/// <summary>
/// Sits in front of the analytics package for the batch: it notes the result the game itself
/// reports at the end of each match, and passes every report on to the package it wraps.
/// </summary>
internal sealed class ResultTap : IAnalyticsPackage
{
    public ResultTap(IAnalyticsPackage? inner) => Inner = inner;

    public IAnalyticsPackage? Inner { get; }

    /// <summary>The result of the last level-finish report (Win or Lose), or null since the last <see cref="Clear"/>.</summary>
    public int? LastResult { get; private set; }

    public void Clear() => LastResult = null;

    public void LevelStart(string levelId, bool measureFrameRate, string skin, string gameType) =>
        Inner?.LevelStart(levelId, measureFrameRate, skin, gameType);

    public void LevelFinish(string levelId, int result, int playTimeSeconds, string reason, string enemy, string gameType)
    {
        LastResult ??= result;
        Inner?.LevelFinish(levelId, result, playTimeSeconds, reason, enemy, gameType);
    }
}
