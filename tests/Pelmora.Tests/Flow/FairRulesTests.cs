/*
 * Checks rules that protect a match from unfair outcomes: lost items return, bots wait for the
 * start before arming, the verdict's place is kept, and bot names differ. Most tests put persons
 * or items in exact positions, advance the clock and read the controllers. The bot test also stops
 * the bot's own targeting, and the name tests need a seeded runtime since names are drawn at
 * random.
 */
using Korvel.GameTemplate;
using Korvel.Pelmora;
using Korvel.Pelmora.Flow;
using Korvel.Utility;

namespace Pelmora.Tests.Flow;

/// <summary>The rules that keep a match fair: items stay in play, nobody is hit before the start, the verdict stands.</summary>
public sealed class FairRulesTests
{
    /// <summary>
    /// Item spawn points as X and Z. Item i starts at point i, so item 0 belongs at (20, 20) and
    /// item 1 at (-10, -10).
    /// </summary>
    private static readonly float[][] Points = [[20, 20], [-10, -10], [10, -10], [-20, 10]];

    [Theory]
    // Where the item is sent: thrown over the east wall, dropped under the floor, pushed far past the bounds.
    [InlineData("over the wall")]
    [InlineData("under the floor")]
    [InlineData("past the bounds")]
    public void An_item_that_leaves_the_arena_comes_back_at_a_free_spawn_point(string how)
    {
        using var match = new Match(Match.LonersInARow(4, Points));
        match.Play();
        PL_TossedItem crate = match.Items[0];
        switch (how)
        {
            case "over the wall":
                // Starts near the east side at height 1.5 and flies up and outwards at 45 degrees,
                // to clear the wall.
                crate.transform.position = new Vec3(28f, 1.5f, 0f);
                crate.Toss(Vec3.Normalize(new Vec3(1f, 1f, 0f)), 12f);
                break;
            case "under the floor":
                // A toss without speed comes first, so the crate counts as tossed without flying
                // anywhere; the position is then set by hand.
                crate.Toss(Vec3.Zero, 0f);
                crate.transform.position = new Vec3(0f, -3f, 0f);
                break;
            default:
                crate.Toss(Vec3.Zero, 0f);
                crate.transform.position = new Vec3(90f, 0.5f, 0f);
                break;
        }

        match.Seconds(3f);

        Assert.Equal(PL_TossedItem_State.StayOnGround, crate.state);
        Assert.True(match.Mc.levelsController.level!.IsOnArena(crate.transform.position));
        // A count of exactly 1 also shows that the crate is not sent back again after it has
        // landed.
        Assert.Equal(1, match.Mc.tossedItemsController.returnedCount);
        // Its own spawn point is free again, the others hold their items.
        Assert.Equal(20f, crate.transform.position.X, 0.5f);
        Assert.Equal(20f, crate.transform.position.Z, 0.5f);
    }

    [Fact]
    public void A_bot_standing_on_an_item_takes_it_only_once_the_match_is_on_and_it_is_big_enough_to_arm()
    {
        using var match = new Match(Match.LonersInARow(6, Points));
        PL_Group bot = match.Bot(0);
        var mover = (PL_GroupMover_Bot)bot.mover;
        // With its target timer stopped the bot picks no new destination, so it stays on the item
        // while the conditions change.
        mover.timer_UpdateTarget.TimerSetActive(false, false);
        // The tuning is replaced by a copy with one value changed, which leaves the bot's other
        // values as they were.
        mover.tuning = mover.tuning with { armAt = 2 };
        match.Grow(bot, 2);
        match.PlaceCrowd(bot, -10f, -10f);
        // The crowd of two already meets armAt 2, so the match not having started is what holds
        // the bot back.
        match.Frames(30);
        Assert.Null(bot.tossedItem);

        match.Play();
        // Now the match is on but the crowd is one short, 2 against 3. Lowering armAt to 2 again
        // removes the last obstacle, which shows the limit is inclusive.
        mover.tuning = mover.tuning with { armAt = 3 };
        match.Frames(3);
        Assert.Null(bot.tossedItem);

        mover.tuning = mover.tuning with { armAt = 2 };
        match.Frames(3);
        // Item 1 is the one whose spawn point the crowd was placed on.
        Assert.Same(match.Items[1], bot.tossedItem);
    }

    [Fact]
    public void The_game_over_window_shows_the_place_of_the_verdict_even_when_the_board_moves_during_the_delay()
    {
        // As many loners as the crowds take, so nobody recruits on its own.
        using var match = new Match(Match.LonersInARow(5, Points), matchSeconds: 3f);
        PL_Group player = match.Player, bot = match.Bot(0);
        match.Play();
        match.Grow(player, 3);
        match.Grow(bot, 2);
        match.Seconds(3.05f);
        Assert.Equal(GameStateEnum.GameOver, match.State);
        // Places count from zero, so 0 here is the "#1" on the window.
        Assert.Equal(0, match.Mc.gameOver.verdictPlace);

        // After the verdict the player's crowd shrinks below the bot's; the board follows, the verdict does not.
        Match.Kill(player.persons[0]);
        // Index 0 serves twice because a killed person leaves the list. The crowd goes from three
        // to one, against the bot's two.
        Match.Kill(player.persons[0]);
        match.Seconds(1.1f);

        Assert.True(match.GameOverWindow.isOpened);
        // The live board now has the player second (rank 1), while the label still comes from the
        // stored verdict.
        Assert.Equal(1, match.Board.playerRank);
        Assert.Equal("#1", match.GameOverWindow.rankLabel.text);
        Assert.DoesNotContain(MatchVerdict.TieRuleText, match.GameOverWindow.figuresLabel.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Bot_names_are_never_repeated_within_a_match()
    {
        // Names are drawn at random, so a single seed could avoid a repeat by luck; twelve make
        // that unlikely.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var folder = new TempFolder();
            folder.Write("Level1.json", Match.LonersInARow(10, bots: 7));
            using var game = new GameFixture(folder.Path, seed: seed);
            game.Start();
            List<PL_Group> groups = game.Main.groupsController.groups;
            // Seven bots and the player.
            Assert.Equal(8, groups.Count);
            Assert.Equal(groups.Count, groups.Select(g => g.groupName).Distinct().Count());
        }
    }

    [Fact]
    public void A_name_drawn_without_repeats_skips_the_taken_ones_and_runs_out_when_all_are_taken()
    {
        var names = new RandomNickNamesSO();
        names.nickNamesLists.Add(new RandomNickNamesSO.NickNamesList { nickNames = ["Ash", "Birch"] });
        // "Ash" is in both lists, so four entries hold three different names and the fourth draw
        // has nothing left.
        names.nickNamesLists.Add(new RandomNickNamesSO.NickNamesList { nickNames = ["Cedar", "Ash"] });
        using var runtime = new Korvel.Engine.Runtime(new Korvel.Engine.RuntimeOptions { Seed = 4, LogToConsole = false });
        var taken = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            taken.Add(names.GetRandomNickName(taken)!);
        }

        // Sorted before comparing, since the order of the draws depends on the seed.
        Assert.Equal(["Ash", "Birch", "Cedar"], taken.Order());
        Assert.Null(names.GetRandomNickName(taken));
    }
}
