/*
 * Checks a crowd as a match advances: its measured centre and reach, the destinations of its
 * members, its change events, its pick-up trigger, and its ground disc and outline. The person at
 * index 0 leads, and the others take the formation place of their list index, so a death shifts
 * places. Tests put persons down directly and then advance at least one frame before reading the
 * crowd's centre, destinations or trigger.
 */
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class GroupTests
{
    private static readonly float[][] SixLoners = [[20, 20], [-20, 20], [20, -20], [-20, -20], [25, 0], [-25, 0]];

    [Fact]
    public void A_crowd_of_one_measures_itself_on_its_leader_and_sends_it_one_unit_ahead()
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group player = match.Player;
        Match.Place(player.persons[0], 0f, 10f);

        // The stick's length is 0.5, yet the leader is sent a full unit: the direction (0.6, 0.8)
        // added to (0, 10) gives (0.6, 10.8).
        match.Mc.uiController.window_Joystick.joystick.SetValue(new Vec2(0.3f, 0.4f));
        match.Frames();

        Assert.Equal(new Vec3(0f, 0f, 10f), player.visualCenter);
        Assert.Equal(0.6f, player.visualRadius);
        Assert.Equal(new Vec3(0.6f, 0f, 10.8f), player.persons[0].lastDestination);
    }

    [Fact]
    public void Around_a_leader_that_stands_still_the_members_settle_into_their_places()
    {
        using var match = new Match(Match.LonersInARow(8));
        PL_Group player = Settled(match);

        Vec3 leader = player.persons[0].transform.position;
        Assert.False(player.persons[0].isRun);
        // Starts at 1 because the leader is the point from which the other places are measured.
        for (int i = 1; i < 5; i++)
        {
            Vec3 place = leader + player.groupPositions.GetDestinationVector(i);
            Assert.Equal(0f, Vec3.Distance(place, player.persons[i].transform.position), 0.1f);
            Assert.Equal(Vec3.Zero, player.persons[i].navMeshAgent.velocity);
        }
    }

    [Fact]
    public void Members_settled_in_their_places_stop_running()
    {
        using var match = new Match(Match.LonersInARow(8));
        PL_Group player = Settled(match);

        Assert.All(player.persons, p => Assert.False(p.isRun));
    }

    [Fact]
    public void When_the_leader_dies_the_next_member_leads_and_everyone_moves_up_one_place()
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group player = match.Player;
        match.Grow(player, 3);
        // Held by reference, because the list indices shift once the leader is removed.
        PL_Person leader = player.persons[0], second = player.persons[1], third = player.persons[2];
        Match.Place(leader, 0f, 10f);
        Match.Place(second, 4f, 10f);
        Match.Place(third, 0f, 14f);
        match.Play();
        match.Frames();
        Vec3 place2 = player.groupPositions.GetDestinationVector(2);
        Assert.Equal(player.targetMoveCenter + place2, third.lastDestination);

        Match.Kill(leader);
        // Read before the frame runs: the new centre is where the second person stood at the
        // death. With the stick at rest, that is also the new leader's own destination.
        Vec3 secondAt = second.transform.position;
        match.Frames();

        Assert.Equal(secondAt, player.targetMoveCenter);
        Assert.Equal(secondAt, second.lastDestination);
        Vec3 place1 = player.groupPositions.GetDestinationVector(1);
        Assert.Equal(player.targetMoveCenter + place1, third.lastDestination);
    }

    [Fact]
    public void Removing_the_last_person_deactivates_the_crowd_before_the_one_change_event()
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group bot = match.Bot(0);
        var seen = new List<(bool active, int count)>();
        // Records the crowd as a subscriber finds it during the event. The single entry (false, 0)
        // shows that removal and deactivation both came first and that the event fired once.
        bot.OnPersonsCountChanged.Subscribe(() => seen.Add((bot.gameObject.activeSelf, bot.persons.Count)));
        int relayed = 0;
        match.Groups.OnAnyGroupPersonsCountChanged.Subscribe(() => relayed++);

        Match.Kill(bot.persons[0]);

        Assert.Equal([(false, 0)], seen);
        Assert.Equal(1, relayed);
    }

    /// <summary>
    /// One frame moves the trigger 11/60, about 0.183 units. A gap of 0.1 closes at once; a gap of
    /// 3 needs 16.4 steps, so 16 frames leave about 0.067 and the 17th arrives without
    /// overshooting. At 4.9 it still walks, while at 5.1 it lands on the centre in one frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 0f)]
    [InlineData(3f, 1, 3f - 11f / 60f)]
    [InlineData(3f, 16, 3f - 16 * 11f / 60f)]
    [InlineData(3f, 17, 0f)]
    [InlineData(4.9f, 1, 4.9f - 11f / 60f)]
    [InlineData(5.1f, 1, 0f)]
    public void The_pick_up_trigger_follows_the_centre_at_11_per_second_and_jumps_beyond_5(float jump, int frames, float behind)
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group player = match.Player;
        Match.Place(player.persons[0], 0f, 10f);
        // Half a second covers 5.5 units and larger gaps are jumped, so the trigger has caught up
        // before the measured move begins.
        match.Frames(30);
        Assert.Equal(player.visualCenter, player.trigger.transform.position);

        Match.Place(player.persons[0], jump, 10f);
        match.Frames(frames);

        Assert.Equal(behind, Vec3.Distance(player.trigger.transform.position, player.visualCenter), 1e-4f);
        Assert.Equal(new Vec3(0.6f, 0.6f, 0.6f), player.trigger.visualTr.localScale);
    }

    /// <summary>A crowd of five around a leader at (0, 10), after the members came in from the row of loners and stopped.</summary>
    [Fact]
    public void One_straggler_far_away_stretches_the_reach_by_the_rules_but_not_the_ground_disc()
    {
        using var match = new Match(Match.LonersInARow(40));
        PL_Group player = match.Player;
        match.Grow(player, 20);
        Match.Place(player.persons[0], 0f, 0f);
        match.Play();
        // Gives the twenty members time to gather, so that the disc radius taken next is that of a
        // settled crowd.
        match.Seconds(6f);
        PL_GroupLook look = player.GetComponent<PL_GroupLook>()!;
        float settled = look.discRadius;
        Assert.InRange(settled, 1.5f, 4f);

        // One of twenty at X 22 pulls the mean only about 1.1 units over, so it stays some 21
        // units from the mean. That drives the reach above 18, while the disc may grow by 0.8 at
        // most.
        Match.Place(player.persons[^1], 22f, 0f);
        match.Frames();

        // The reach by the rules: the farthest member from the mean, plus the margin.
        Assert.True(player.visualRadius > 18f, $"reach {player.visualRadius}");
        Assert.InRange(look.discRadius, settled - 0.5f, settled + 0.8f);
        // The matrix's X scale is the diameter of the drawn disc, so half of it must match the
        // radius the look reports.
        float drawn = player.downCircleRenderer.transform.localToWorldMatrix.M11 / 2f;
        Assert.Equal(look.discRadius, drawn, 0.01f);
    }

    [Fact]
    public void Every_member_of_the_players_crowd_wears_the_outline_also_one_that_joins_as_another_dies()
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group player = match.Player;
        match.Grow(player, 3);
        Match.Place(player.persons[0], 0f, 0f);
        Match.Place(player.persons[1], 1f, 0f);
        Match.Place(player.persons[2], 0f, 1f);
        match.Play();
        match.Frames();
        Assert.All(player.persons, p => Assert.Equal(PL_GroupLook.PlayerOutline, p.skinnedMeshRenderer.outline));

        // The same count as before, the newcomer last.
        Match.Kill(player.persons[^1]);
        // The count is 3 again by the next frame, so a look that refreshed outlines only on a
        // changed count would miss the newcomer.
        match.Grow(player, 3);
        Match.Place(player.persons[^1], 1f, 1f);
        match.Frames();
        Assert.Equal(3, player.persons.Count);
        Assert.All(player.persons, p => Assert.Equal(PL_GroupLook.PlayerOutline, p.skinnedMeshRenderer.outline));
        Assert.All(match.Bot(0).persons, p => Assert.Equal(0f, p.skinnedMeshRenderer.outline.a));
    }

    /// <summary>
    /// Gives a player crowd of five in a running match, its leader put at (0, 10) and the stick
    /// untouched, after six seconds in which the members walk to their places.
    /// </summary>
    private static PL_Group Settled(Match match)
    {
        PL_Group player = match.Player;
        match.Grow(player, 5);
        Match.Place(player.persons[0], 0f, 10f);
        match.Play();
        match.Seconds(6f);
        return player;
    }
}
