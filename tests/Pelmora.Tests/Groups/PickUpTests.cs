/*
 * Checks when a crowd picks up an item by standing on it, and when it trades one item for another.
 * The level puts four items of rising weight on known points; tests move the crowd onto one and
 * advance frames so that the trigger can reach it. Size sets the limit on weight, and a crowd that
 * already carries something trades only upward.
 */
using Korvel.Pelmora;

namespace Pelmora.Tests.Groups;

public sealed class PickUpTests
{
    // Spawn points get the templates 0 to 3 in order: weights 1, 2, 3 and 4.
    private static readonly string Level = Match.LonersInARow(8, items: [[20, 20], [-10, -10], [10, -10], [-20, 10]]);

    [Fact]
    public void A_crowd_takes_an_item_once_it_has_as_many_persons_as_the_item_weighs()
    {
        using var match = new Match(Level);
        PL_Group player = match.Player;
        PL_TossedItem anvil = match.Items[3];
        Assert.Equal(4, anvil.weight);
        match.Grow(player, 3);
        // Three persons stand on the item of weight 4 for half a second, so only their number
        // keeps it on the ground.
        match.PlaceCrowd(player, -20f, 10f);
        match.Frames(30);
        Assert.Equal(PL_TossedItem_State.StayOnGround, anvil.state);

        PL_Person fourth = match.Loner();
        // Moved onto the leader before joining, so the crowd gains a person without being
        // stretched.
        fourth.navMeshAgent.Warp(player.persons[0].transform.position);
        player.AddPerson(fourth);
        match.Frames();

        Assert.Same(anvil, player.tossedItem);
        Assert.Equal(PL_TossedItem_State.TakedByGroup, anvil.state);
        Assert.Same(player, anvil.group);
    }

    [Fact]
    public void A_paused_frame_leaves_a_resting_crowds_trigger_on_its_centre_and_far_items_on_the_ground()
    {
        using var match = new Match(Level);
        PL_Group player = match.Player;
        match.PlaceCrowd(player, 0f, 0f);
        match.Frames(30);
        Korvel.Engine.Objects.Transform trigger = player.trigger.transform;
        // The trigger sits exactly on the centre, so the next step has no distance to go.
        trigger.position = player.visualCenter;

        // With time stopped the step length is 0, and the trigger has 0 distance to go. Dividing
        // one by the other would give NaN, which the finite checks below would catch.
        Korvel.Engine.Time.timeScale = 0f;
        match.Frames(3);
        // The time scale is static, so it is put back before frames run again.
        Korvel.Engine.Time.timeScale = 1f;
        match.Frames(3);

        Assert.True(float.IsFinite(trigger.position.X) && float.IsFinite(trigger.position.Z), "trigger at " + trigger.position);
        Assert.Null(player.tossedItem);
        Assert.All(match.Items, item => Assert.Equal(PL_TossedItem_State.StayOnGround, item.state));
    }

    /// <summary>
    /// The barrel carried first weighs 2. An equal weight is refused and 3 is accepted; a crowd of
    /// three could lift either, so only the comparison with the barrel decides.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_carrying_crowd_swaps_only_for_a_heavier_item_and_drops_the_first(int weight, bool swaps)
    {
        using var match = new Match(Level);
        PL_Group player = match.Player;
        PL_TossedItem barrel = match.Items[1], other = match.Items[2];
        other.weight = weight;
        int tosses = 0;
        player.OnTossSomeItem.Subscribe(() => tosses++);
        match.Grow(player, 3);
        match.PlaceCrowd(player, -10f, -10f);
        match.Frames(2);
        Assert.Same(barrel, player.tossedItem);
        // Lets the barrel settle on the crowd before the second item comes into reach.
        match.Seconds(1.1f);

        match.PlaceCrowd(player, 10f, -10f);
        match.Frames(3);

        Assert.Same(swaps ? other : barrel, player.tossedItem);
        if (swaps)
        {
            Assert.Null(barrel.group);
            Assert.Equal(PL_TossedItem_State.Fly, barrel.state);
            match.Seconds(3f);
            Assert.Equal(PL_TossedItem_State.StayOnGround, barrel.state);
            // The barrel comes down near the place of the swap, X 10, and not where it was picked
            // up at X -10.
            Assert.Equal(10f, barrel.transform.position.X, 1.5f);
            Assert.Same(other, player.tossedItem);
        }
        else
        {
            Assert.Equal(PL_TossedItem_State.StayOnGround, other.state);
        }

        // Dropping an item in a swap does not count as a toss, so the toss event stays silent.
        Assert.Equal(0, tosses);
    }
}
