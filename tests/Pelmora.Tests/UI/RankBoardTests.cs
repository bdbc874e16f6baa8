/*
 * Checks how the rank board orders, labels and moves its rows as crowds grow or die out. Each test
 * begins with Started, which spreads five crowds of one so that sizes change only when the test
 * changes them. Order and texts are read right after a change, while positions need some seconds
 * of play because rows glide to their places.
 */
using System.Globalization;
using Korvel.Pelmora;

namespace Pelmora.Tests.UI;

public sealed class RankBoardTests
{
    // Five crowds: the player's and four bots.
    private static readonly string Level = Match.LonersInARow(24, bots: 4);

    [Fact]
    public void Equal_crowds_keep_the_crowd_order_and_the_rows_below_the_third_share_one_slot()
    {
        using var match = Started();
        match.Seconds(0.5f);
        PL_UI_GroupsRanks board = match.Board;

        Assert.Equal(match.Groups.groups, board.rows.Select(r => r.group));
        Assert.Equal(0, board.playerRank);
        // Rows are 52 apart down to -156, where the fourth and fifth share a place: the step stops
        // growing at three.
        Assert.Equal([0f, -52f, -104f, -156f, -156f], board.rows.Select(r => r.transform.localPosition.Y));
        Assert.Equal("#1 You (1)", board.rows[0].fullTextUI.text);
        Assert.Equal($"#5 {match.Bot(3).groupName} (1)", board.rows[4].fullTextUI.text);

        match.Grow(match.Bot(2), 12);

        Assert.Equal($"#1 {match.Bot(2).groupName} (12)", board.rows[0].fullTextUI.text);
        Assert.Equal("#2 You (1)", board.rows[1].fullTextUI.text);
        Assert.Equal(1, board.playerRank);
    }

    /// <summary>
    /// In "1 p p", bot 1 takes the lead with 2, the player draws level and stays second, then
    /// passes it with 3. In "-2 -p", both end at 0, and the player stays above bot 2 because it was
    /// above before.
    /// </summary>
    [Theory]
    // Steps: grow a crowd by one (p, 0..3) or wipe it out (-p, -0..-3); the order of the rows afterwards (p, 0..3).
    [InlineData("1 p", "1 p 0 2 3")]
    [InlineData("p 1", "p 1 0 2 3")]
    [InlineData("1 p p", "p 1 0 2 3")]
    [InlineData("-2 -p", "0 1 3 p 2")]
    [InlineData("-p -2", "0 1 3 2 p")]
    [InlineData("-p", "0 1 2 3 p")]
    public void Rows_follow_the_crowd_sizes_and_ties_keep_their_previous_order(string steps, string order)
    {
        using var match = Started();
        PL_Group Crowd(string name) => name == "p" ? match.Player : match.Bot(int.Parse(name, CultureInfo.InvariantCulture));

        foreach (string step in steps.Split(' '))
        {
            if (step.StartsWith('-'))
            {
                PL_Group crowd = Crowd(step[1..]);
                // Relies on Kill taking the person out of the list, so that index 0 is the next
                // one alive and the loop ends.
                while (crowd.isHavePersons)
                {
                    Match.Kill(crowd.persons[0]);
                }
            }
            else
            {
                PL_Group crowd = Crowd(step);
                match.Grow(crowd, crowd.persons.Count + 1);
            }
        }

        PL_Group[] expected = order.Split(' ').Select(Crowd).ToArray();
        PL_UI_GroupsRanks board = match.Board;
        Assert.Equal(expected, board.rows.Select(r => r.group));
        Assert.Equal(Array.IndexOf(expected, match.Player), board.playerRank);
        // An emptied crowd keeps its row in the list and its place in the order, but the row is
        // hidden.
        Assert.All(board.rows, r => Assert.Equal(r.group.isHavePersons, r.gameObject.activeSelf));
    }

    [Fact]
    public void A_row_moves_only_a_tenth_or_more_and_a_new_place_stops_the_old_move()
    {
        using var match = Started();
        match.Seconds(0.5f);
        PL_UI_GroupRank row = match.Board.rows[0];
        Assert.Equal(0f, row.transform.localPosition.Y);

        // A shift of 0.09 is under the limit of a tenth, so the row must not stir.
        row.TryRepostion(-0.09f);
        match.Seconds(0.5f);
        Assert.Equal(0f, row.transform.localPosition.Y);

        row.TryRepostion(-52f);
        match.Seconds(0.1f);
        float midway = row.transform.localPosition.Y;
        Assert.InRange(midway, -51f, -1f);
        // The new place is only 0.05 from where the row now stands, so it starts no move, yet it
        // must still cancel the glide towards -52. Otherwise the row would go on down during the
        // next half second.
        row.TryRepostion(midway - 0.05f);
        match.Seconds(0.5f);

        Assert.Equal(midway, row.transform.localPosition.Y);
    }

    /// <summary>A match in Game with the crowds far from the loners, so nobody recruits while the test looks.</summary>
    private static Match Started()
    {
        var match = new Match(Level);
        for (int i = 0; i < match.Groups.groups.Count; i++)
        {
            // Puts the five leaders at X -20, -10, 0, 10 and 20, ten apart, before play starts, so
            // no crowd meets another while the test reads the board.
            Match.Place(match.Groups.groups[i].persons[0], -20f + 10f * i, -20f);
        }

        match.Play();
        return match;
    }
}
