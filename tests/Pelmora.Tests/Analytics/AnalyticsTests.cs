/*
 * Plays quiet matches and checks what is reported at their start and end. One test reads the
 * reports from a recording package, the other reads the debug lines in the game's log, with no
 * package given.
 */
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Analytics;

namespace Pelmora.Tests.Analytics;

public sealed class AnalyticsTests
{
    // Two loners, no items: a match in which nothing happens.
    private static readonly string Quiet = Match.Level([[20, 20], [-20, -20]]);

    [Fact]
    public void A_won_match_reports_its_level_and_its_whole_seconds_of_scaled_play()
    {
        var analytics = new RecordingAnalytics();
        using var match = new Match(Quiet, analytics: analytics);
        // Time before Play must not count towards the reported seconds.
        match.Seconds(3f);

        match.Play();
        Assert.Equal([("level_1", true, "", "")], analytics.Starts);
        match.Seconds(40f);
        // At time scale 0 the next 10 seconds add no play time, so the total is 40 + 2.9 = 42.9,
        // reported as 42: the fraction is cut, not rounded.
        match.Runtime.Clock.timeScale = 0f;
        match.Seconds(10f);
        match.Runtime.Clock.timeScale = 1f;
        match.Seconds(2.9f);
        match.Mc.gameOver.GameOver(GameOverType.Win, 2f);

        Assert.Equal([("1", IAnalyticsPackage.Win, 42, "", "", "")], analytics.Finishes);
        float stopped = match.Mc.analytics.playTime;
        // Play time must stand still once the match is over.
        match.Seconds(1f);
        Assert.Equal(stopped, match.Mc.analytics.playTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reports_are_logged_only_when_asked_also_without_a_package(bool debugLog)
    {
        using var match = new Match(Quiet, debugLog: debugLog);
        match.Play();
        match.Seconds(1.5f);
        match.Mc.gameOver.GameOver(GameOverType.Lose, 2f);

        string[] lines = match.Game.Lines.Where(l => l.StartsWith("SendEvent_", StringComparison.Ordinal)).ToArray();
        // The 1.5 seconds played appear as time:1, cut to whole seconds here as well.
        Assert.Equal(debugLog ? ["SendEvent_LevelStart 1", "SendEvent_GameOver, isWin:False lvl:1 time:1"] : [], lines);
    }
}
