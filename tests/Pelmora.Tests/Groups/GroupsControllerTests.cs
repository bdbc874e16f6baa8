/*
 * Checks which crowds take part in a match, what ends it and which crowd counts as the nearest.
 * Tests build levels with a chosen number of bot crowds and bring about the end by killing persons
 * or letting the player recruit. The outcome is read from the game state, from the finishes
 * recorded by the analytics double and from the game-over window, which opens only after a delay.
 */
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora.Analytics;
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class GroupsControllerTests
{
    private static readonly float[][] SixLoners = [[20, 20], [-20, 20], [20, -20], [-20, -20], [25, 0], [-25, 0]];

    [Fact]
    public void With_a_custom_count_of_two_only_the_first_two_bot_crowds_play()
    {
        using var match = new Match(Match.Level(SixLoners, bots: 2));
        // Inactive objects are included because the bot crowds left out of the match are switched
        // off and would not be found otherwise.
        List<PL_Group> all = EngineObject.FindObjectsOfType<PL_Group>(includeInactive: true);
        // Sorted by layerIndex, since the crowds that play are expected to be the lowest ones in
        // that order.
        PL_Group[] sceneBots = all.Where(g => g != match.Player).OrderBy(g => g.layerIndex).ToArray();

        Assert.Equal([match.Player, sceneBots[0], sceneBots[1]], match.Groups.groups);
        Assert.Equal([sceneBots[0], sceneBots[1]], match.Groups.botGroups);
        Assert.All(match.Groups.groups, g => Assert.True(g.gameObject.activeSelf && g.persons.Count == 1));
        Assert.All(sceneBots.Skip(2), g => Assert.False(g.gameObject.activeSelf || g.isHavePersons));
        // The player and two bots hold one person each; the six loners belong to no crowd.
        Assert.Equal(3, match.Mc.personsController.persons.Count(p => p.isHaveGroup));
    }

    [Fact]
    public void Without_bot_crowds_the_first_recruit_of_the_match_wins_it()
    {
        var analytics = new RecordingAnalytics();
        using var match = new Match(Match.Level(SixLoners, bots: 0), analytics: analytics);
        Assert.Equal([match.Player], match.Groups.groups);
        Match.Place(match.Player.persons[0], 0f, 10f);
        match.Frames();
        Match.Place(match.Loner(), 0.5f, 10f);

        match.Play();
        // Still Game right after the start: having no rivals does not win by itself, only the
        // recruit in the next frame does.
        Assert.Equal(GameStateEnum.Game, match.State);
        match.Frames();

        Assert.Equal(2, match.Player.persons.Count);
        Assert.Equal(GameStateEnum.GameOver, match.State);
        Assert.Equal(IAnalyticsPackage.Win, Assert.Single(analytics.Finishes).result);
    }

    /// <summary>
    /// In the two-death cases the second death must not overturn the first. With "bot player" the
    /// player has already won when its own crowd dies, so the result stays a win and the rank #1.
    /// </summary>
    [Theory]
    [InlineData("bot", IAnalyticsPackage.Win, "#1")]
    [InlineData("player", IAnalyticsPackage.Lose, "#2")]
    [InlineData("bot player", IAnalyticsPackage.Win, "#1")]
    [InlineData("player bot", IAnalyticsPackage.Lose, "#2")]
    public void The_first_decisive_death_decides_the_match(string deaths, int result, string rank)
    {
        var analytics = new RecordingAnalytics();
        using var match = new Match(Match.Level(SixLoners), matchSeconds: 4f, analytics: analytics);
        match.Play();
        match.Frames();

        foreach (string who in deaths.Split(' '))
        {
            Match.Kill((who == "bot" ? match.Bot(0) : match.Player).persons[0]);
        }

        Assert.Equal(GameStateEnum.GameOver, match.State);
        Assert.Equal(result, Assert.Single(analytics.Finishes).result);
        // The window opens about two seconds after the end: still closed at 1.9, open at 2.1.
        match.Seconds(1.9f);
        Assert.False(match.GameOverWindow.isOpened);
        match.Seconds(0.2f);
        Assert.True(match.GameOverWindow.isOpened);
        Assert.Equal(rank, match.GameOverWindow.rankLabel.text);

        // The end-game timer runs out later and changes nothing.
        match.Seconds(2f);
        // The waits add up to 4.1 seconds, past the match length of 4, and there is still a single
        // finish.
        Assert.Single(analytics.Finishes);
        // A win moves on to level 2, a loss stays on level 1.
        Assert.Equal(result == IAnalyticsPackage.Win ? 2 : 1, match.Mc.levelsController.currentLevel);
    }

    [Fact]
    public void The_nearest_crowd_is_a_playing_one_with_persons_other_than_the_one_asking()
    {
        using var match = new Match(Match.Level(SixLoners, bots: 2));
        PL_Group player = match.Player, near = match.Bot(0), far = match.Bot(1);
        Match.Place(player.persons[0], 0f, 10f);
        Match.Place(near.persons[0], 2f, 10f);
        Match.Place(far.persons[0], 6f, 10f);
        // A crowd that is not in the match gets a person exactly at the queried point. It would be
        // nearest by distance, so only the check for playing crowds keeps it out.
        PL_Group idle = EngineObject.FindObjectsOfType<PL_Group>(includeInactive: true).First(g => !match.Groups.groups.Contains(g));
        idle.AddPerson(match.Loner());
        Match.Place(idle.persons[0], 1f, 10f);
        var at = new Vec3(1f, 0f, 10f);

        // The player and the near bot are both 1 unit from the point, so leaving out the asking
        // crowd decides the answer here and in the next call.
        Assert.Same(near, match.Groups.GetNearestGroup(at, player));
        Assert.Same(player, match.Groups.GetNearestGroup(at, near));
        Match.Kill(near.persons[0]);
        Assert.Same(far, match.Groups.GetNearestGroup(new Vec3(4f, 0f, 10f), player));
        // With null no crowd is left out: the player at 1 unit beats the far bot at 5.
        Assert.Same(player, match.Groups.GetNearestGroup(at, null));
    }
}
