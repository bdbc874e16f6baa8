/*
 * Checks where a bot crowd decides to go and when it tosses what it carries. Each test takes a
 * crowd from the Bot helper, arranges persons and items around it, and then makes one direct call
 * to CalculateTargetPosition. The outcome is read from the mover's currentTargetPosition and from
 * the state of the item.
 */
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class BotMoverTests
{
    // Loners in a far row; items on the two spawn points.
    private static readonly string Level = Match.LonersInARow(12, items: [[-4, -10], [20, 20]]);

    [Theory]
    [InlineData(5, "loner")]
    [InlineData(6, "item")]
    public void A_bot_without_an_item_recruits_up_to_five_then_goes_for_an_item(int size, string target)
    {
        // The bot's leader stands at (0, -10), the loner 3 units away and the first item 4. At
        // size 6 the bot picks the item although the loner is nearer, so the size decides and not
        // the distance.
        using var match = new Match(Level);
        (PL_Group bot, PL_GroupMover_Bot mover) = Bot(match, size);
        PL_Person loner = match.Loner();
        Match.Place(loner, 3f, -10f);

        mover.CalculateTargetPosition();

        Vec3 expected = target == "loner" ? new Vec3(3f, 0f, -10f) : match.Items[0].transform.position;
        Assert.Equal(expected, mover.currentTargetPosition);
        Assert.False(bot.isHaveTossedItem);
    }

    [Theory]
    [InlineData(10f, true, true, true)]
    [InlineData(10.5f, true, true, false)]
    [InlineData(10f, false, true, false)]
    // On the start screen nobody may be knocked out: the bot holds its item.
    [InlineData(10f, true, false, false)]
    public void A_bot_carrying_an_item_heads_for_the_nearest_crowd_and_tosses_within_10_once_the_item_sits_and_the_match_is_on(
        float distance, bool settled, bool inGame, bool tosses)
    {
        using var match = new Match(Level);
        (PL_Group bot, PL_GroupMover_Bot mover) = Bot(match, 2);
        PL_TossedItem item = match.Items[1];
        bot.TakeItem(item);
        if (settled)
        {
            // After 1.1 seconds the carried item has come to rest at local X 0. The unsettled case
            // skips this wait, and the bot keeps its item even with a crowd in range.
            match.Seconds(1.1f);
            Assert.Equal(0f, item.transform.localPosition.X);
        }

        Match.Place(match.Player.persons[0], 0f, -10f + distance);
        if (inGame)
        {
            match.Play();
        }

        mover.CalculateTargetPosition();

        Assert.Equal(new Vec3(0f, 0f, -10f + distance), mover.currentTargetPosition);
        Assert.Equal(tosses ? PL_TossedItem_State.Fly : PL_TossedItem_State.TakedByGroup, item.state);
        Assert.Equal(!tosses, bot.isHaveTossedItem);
    }

    /// <summary>The first bot grown to a size, its leader at (0, -10), its own timer stopped so the test drives it.</summary>
    private static (PL_Group bot, PL_GroupMover_Bot mover) Bot(Match match, int size)
    {
        PL_Group bot = match.Bot(0);
        var mover = (PL_GroupMover_Bot)bot.mover;
        mover.timer_UpdateTarget.TimerSetActive(false, false);
        match.Grow(bot, size);
        Match.Place(bot.persons[0], 0f, -10f);
        // Parks the player about 22.4 units from the bot, well outside the toss range of 10, until
        // a test moves it closer.
        Match.Place(match.Player.persons[0], 20f, -20f);
        match.Frames();
        return (bot, mover);
    }
}
