/*
 * Checks an item through its states: lying on the ground, carried by a crowd, flying, and lying
 * again. Along the way it looks at the weight label, the toss speed, the colour, the landing rule
 * and who gets knocked down. Most tests take or toss an item by direct calls and then advance
 * time, since landing and hits happen only as frames run.
 */
using Korvel.Engine.Rendering;
using Korvel.Pelmora;

namespace Pelmora.Tests.Items;

public sealed class TossedItemTests
{
    // Templates 0 to 5 on the six points: weights 1 to 6.
    private static readonly float[][] SixPoints = [[-20, -20], [-10, -20], [0, -20], [10, -20], [20, -20], [20, 20]];

    [Fact]
    public void The_weight_label_shows_only_on_the_ground_while_the_player_is_too_small()
    {
        using var match = new Match(Match.LonersInARow(8, SixPoints));
        PL_TossedItem cauldron = match.Items[4], boulder = match.Items[5];
        Assert.Equal("5", cauldron.text_weight.text);

        match.Grow(match.Player, 4);
        // The cauldron weighs 5: four persons are too few, so its label shows, and the fifth hides
        // it.
        Assert.True(cauldron.weightUI.activeSelf);
        match.Grow(match.Player, 5);
        Assert.False(cauldron.weightUI.activeSelf);

        Assert.True(boulder.weightUI.activeSelf);
        // Taken and at once tossed with no push: it falls where it lay.
        match.Bot(0).TakeItem(boulder);
        Assert.False(boulder.weightUI.activeSelf);
        match.Bot(0).TryTossItem(Vec3.Zero);
        Assert.Equal(PL_TossedItem_State.Fly, boulder.state);
        Assert.False(boulder.weightUI.activeSelf);
        // Longer than the tenth of a second an item has to fly before it may land.
        match.Seconds(0.2f);
        Assert.Equal(PL_TossedItem_State.StayOnGround, boulder.state);
        Assert.True(boulder.weightUI.activeSelf);
    }

    /// <summary>
    /// A force of -1 stands for the item's own, 20 for both the lightest and the heaviest. A force
    /// of 0 is taken as given and does not fall back to that default.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, 20f)]
    [InlineData(5, -1f, 20f)]
    [InlineData(5, 7f, 7f)]
    [InlineData(0, 0f, 0f)]
    public void A_toss_changes_the_velocity_by_its_force_whatever_the_mass_and_a_negative_force_means_the_items_own(
        int index, float force, float speed)
    {
        using var match = new Match(Match.LonersInARow(4, SixPoints));
        PL_TossedItem item = match.Items[index];
        // Of length 1, so the expected speed is the force itself. The velocity is read before a
        // frame runs, so gravity has not changed it yet.
        var direction = new Vec3(0.6f, 0f, 0.8f);

        item.Toss(direction, force);

        Assert.Equal(PL_TossedItem_State.Fly, item.state);
        Assert.Equal(0f, Vec3.Distance(direction * speed, item.rb.velocity), 1e-3f);
    }

    [Fact]
    public void A_dropped_item_falls_straight_down_lands_and_can_be_taken_again()
    {
        using var match = new Match(Match.LonersInARow(4, SixPoints));
        PL_Group bot = match.Bot(0);
        ((PL_GroupMover_Bot)bot.mover).timer_UpdateTarget.TimerSetActive(false, false);
        match.PlaceCrowd(bot, 0f, 0f);
        PL_TossedItem crate = match.Items[0];
        Renderer look = crate.GetComponentInChildren<Renderer>()!;
        bot.TakeItem(crate);
        match.Seconds(1.1f);
        // Colour 1 belongs to a carried item, 2 to a flying one and 0 to one on the ground.
        Assert.Equal(crate.colors[1], look.material.color);

        bot.TryTossItemDown();

        Assert.Null(bot.tossedItem);
        Assert.Equal(PL_TossedItem_State.Fly, crate.state);
        Assert.Equal(crate.colors[2], look.material.color);
        // A drop is a push straight down at speed 1, not a plain release.
        Assert.Equal(0f, Vec3.Distance(new Vec3(0f, -1f, 0f), crate.rb.velocity), 1e-3f);
        int frames = 0;
        // The cap of 300 frames lets an item that never lands fail the assertion below instead of
        // hanging the test.
        while (crate.state == PL_TossedItem_State.Fly && frames++ < 300)
        {
            match.Frames();
        }

        Assert.Equal(PL_TossedItem_State.StayOnGround, crate.state);
        Assert.Equal(crate.colors[0], look.material.color);
        Assert.Equal(0, crate.gameObject.layer);
        Assert.Equal(0f, crate.transform.position.X, 0.5f);
        Assert.Equal(0f, crate.transform.position.Z, 0.5f);

        // The crowd's trigger still covers it (its leader steps off the item first); a bot arms only in the match, at its arming size.
        var mover = (PL_GroupMover_Bot)bot.mover;
        // The bot crowd has a single person, so its arming size is lowered to 1; otherwise it
        // would leave the crate lying.
        mover.tuning = mover.tuning with { armAt = 1 };
        match.Play();
        match.Frames(10);
        Assert.Same(crate, bot.tossedItem);
    }

    [Fact]
    public void An_item_lands_at_the_first_frame_after_a_tenth_of_a_second_at_which_it_moves_at_most_0_4()
    {
        using var match = new Match(Match.LonersInARow(4, SixPoints));
        PL_TossedItem resting = match.Items[0], thrown = match.Items[3];
        // A power of two, so the steps add up without rounding: 3 make 0.09375 seconds, just short
        // of a tenth, and 4 make 0.125.
        const float step = 1f / 32f;

        resting.Toss(Vec3.UnitX, 0f);
        // Thrown at 45 degrees, it keeps a sideways speed of about 4.2 even at the top of its arc,
        // so the speed limit of 0.4 cannot end the flight there.
        thrown.Toss(Vec3.Normalize(new Vec3(1f, 1f, 0f)), 6f);
        match.Runtime.AdvanceFrames(3, step);
        Assert.Equal(PL_TossedItem_State.Fly, resting.state);
        match.Runtime.AdvanceFrames(1, step);
        Assert.Equal(PL_TossedItem_State.StayOnGround, resting.state);

        // In the air for most of a second (never slower than 0.4 on the way), then at rest again.
        match.Runtime.AdvanceFrames(20, step);
        Assert.Equal(PL_TossedItem_State.Fly, thrown.state);
        // Another 3 seconds, enough for the item to come down and slow to rest.
        match.Runtime.AdvanceFrames(96, step);
        Assert.Equal(PL_TossedItem_State.StayOnGround, thrown.state);
    }

    [Fact]
    public void A_flying_item_knocks_down_every_loner_and_other_crowd_s_person_in_its_way_but_not_its_own()
    {
        using var match = new Match(Match.LonersInARow(8, SixPoints));
        PL_Group bot = match.Bot(0), player = match.Player;
        ((PL_GroupMover_Bot)bot.mover).timer_UpdateTarget.TimerSetActive(false, false);
        match.Grow(bot, 2);
        match.Grow(player, 3);
        PL_Person loner = match.Loner();
        // The crate lies at (-20, -20) and flies along +X. On its line stand the loner, then the
        // bot's own member, then two of the player's persons, so it has to pass its own crowd to
        // reach the last two. Both leaders stand off the line.
        Match.Place(bot.persons[0], -20f, -22f);
        Match.Place(loner, -18f, -20f);
        Match.Place(bot.persons[1], -16f, -20f);
        Match.Place(player.persons[1], -14f, -20f);
        Match.Place(player.persons[2], -12f, -20f);
        Match.Place(player.persons[0], 0f, 10f);
        match.Frames();
        PL_TossedItem crate = match.Items[0];

        // Tossed before the carry tweens lift it: it leaves from the ground.
        bot.TakeItem(crate);
        bot.TryTossItem(Vec3.UnitX);
        match.Seconds(1f);

        Assert.False(loner.isAlive);
        // Two of the three were hit and have left the list; only the leader remains.
        Assert.True(Assert.Single(player.persons).isAlive);
        Assert.Equal(2, bot.persons.Count);
        Assert.All(bot.persons, p => Assert.True(p.isAlive));
    }
}
