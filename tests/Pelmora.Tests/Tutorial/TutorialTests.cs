/*
 * Drives a small tutorial level through its states 0 to 3 and checks what each step shows, hides
 * or blocks. The first test must keep its order, because each state is reached only from the one
 * before: grow to five, take the item, toss it. The others check that timer and bots stay idle in
 * the tutorial, and that the parser refuses a tutorial file that lacks a needed part.
 */
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Tutorial;

public sealed class TutorialTests
{
    private const string Level = """
        { "isTutorial": true,
          "loners": [[0, -10], [3, -10], [-3, -10], [6, -10], [-6, -10], [9, -10]],
          "botPersons": [[0, 8], [1, 8], [-1, 8]],
          "itemSpawnPoints": [[0, -2], [10, -2]] }
        """;

    /// <summary>
    /// The cast throws if the loaded level is not a tutorial, so a wrongly built level fails here
    /// at once.
    /// </summary>
    private static PL_TutorialLevel TutorialOf(Match match) => (PL_TutorialLevel)match.Mc.levelsController.level!;

    [Fact]
    public void The_tutorial_walks_through_growing_picking_up_and_tossing()
    {
        using var match = new Match(Level);
        PL_TutorialLevel tutorial = TutorialOf(match);
        PL_Group bot = match.Bot(0);
        Assert.True(match.Mc.levelsController.isTutorialLevel);
        Assert.Equal(0, tutorial.tutorialState);
        Assert.Equal(tutorial.tutorialTexts[0], tutorial.text.text);
        Assert.Same(tutorial.playerFirstPerson, match.Player.persons[0]);
        // The three botPersons form one crowd instead of three crowds of one.
        Assert.Equal(3, bot.persons.Count);
        Assert.False(tutorial.botGroupFolder.activeSelf);
        Assert.All(match.Items, i => Assert.False(i.gameObject.activeSelf));
        Assert.All(match.Items, i => Assert.Equal(match.Items[0].weight, i.weight));

        match.Play();
        // Four is one short of the goal, and the fifth person moves the tutorial on. Growing to
        // six later must not advance it again.
        match.Grow(match.Player, 4);
        Assert.Equal(0, tutorial.tutorialState);
        match.Grow(match.Player, 5);
        Assert.Equal(1, tutorial.tutorialState);
        // Only the last item appears for the pick-up step; the first stays hidden.
        Assert.True(match.Items[^1].gameObject.activeSelf);
        Assert.False(match.Items[0].gameObject.activeSelf);
        match.Grow(match.Player, 6);
        Assert.Equal(1, tutorial.tutorialState);

        match.Player.TakeItem(match.Items[^1]);
        Assert.Equal(2, tutorial.tutorialState);
        Assert.True(tutorial.botGroupFolder.activeSelf);
        Vec3 before = match.Player.persons[0].transform.position;
        match.Mc.uiController.window_Joystick.joystick.SetValue(new Vec2(1f, 0f));
        match.Seconds(0.5f);
        // While the toss is awaited the player must stand still: half a second of full stick may
        // shift the leader by less than 0.05.
        Assert.True(Vec3.Distance(before, match.Player.persons[0].transform.position) < 0.05f);

        match.Player.TryTossItem(new Vec3(0f, 0f, 1f));
        Assert.Equal(3, tutorial.tutorialState);
        Assert.Equal(tutorial.tutorialTexts[3], tutorial.text.text);
    }

    [Fact]
    public void In_the_tutorial_the_timer_does_not_run_and_bots_neither_move_nor_pick_up()
    {
        using var match = new Match(Level);
        PL_Group bot = match.Bot(0);
        match.Play();
        match.Seconds(1f);

        Assert.False(match.Mc.levelsController.endGameTimer.isTimerActive);
        Assert.Equal(Vec3.Zero, bot.mover.GetMoveDirection());
        // Called directly on the crowd, so the refusal is checked in TakeItem itself and does not
        // depend on where the bot walks.
        bot.TakeItem(match.Items[0]);
        Assert.False(bot.isHaveTossedItem);
        Assert.Equal(GameStateEnum.Game, match.State);
    }

    /// <summary>
    /// Each row breaks one requirement: scattered loners do not replace listed ones, bot persons
    /// must be present, and a single tutorial text is too few. The message must name the field at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("{ \"isTutorial\": true, \"scatter\": { \"count\": 5 }, \"botPersons\": [[0, 8]] }", "field 'loners'")]
    [InlineData("{ \"isTutorial\": true, \"loners\": [[0, 0]] }", "field 'botPersons'")]
    [InlineData("{ \"isTutorial\": true, \"loners\": [[0, 0]], \"botPersons\": [[0, 8]], \"tutorialTexts\": [\"a\"] }", "field 'tutorialTexts'")]
    public void A_tutorial_file_without_its_parts_is_refused(string json, string expected)
    {
        var e = Assert.Throws<Korvel.Pelmora.Levels.LevelFileException>(() => Korvel.Pelmora.Levels.LevelFileReader.Parse("Level1.json", json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
