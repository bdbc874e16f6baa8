/*
 * Checks how persons choose a speed, a destination and an animation when they are sent somewhere.
 * Most tests call SetDestination directly after Play, because the call has no effect before the
 * Game state. Others let frames pass and watch what loners and crowds do by themselves. The last
 * one covers the hands of a crowd that carries an item.
 */
using Korvel.Engine.Animation;
using Korvel.Pelmora;

namespace Pelmora.Tests.Persons;

public sealed class PersonMovementTests
{
    /// <summary>
    /// The first point lies on x 0, z 5, the spot where the speed test places its member.
    /// </summary>
    private static readonly float[][] FourLoners = [[0, 5], [10, 10], [-10, 10], [10, -10]];

    [Theory]
    [InlineData(false, 1.0f, 0f, 5f)]
    [InlineData(false, 1.1f, 0f, 5f)]
    [InlineData(false, 1.2f, 0f, 8f)]
    [InlineData(true, 1.0f, 0f, 7.5f)]
    [InlineData(true, 1.1f, 0f, 7.5f)]
    [InlineData(true, 1.2f, 0f, 10.5f)]
    // The speed takes the height of the target into account, the destination does not.
    [InlineData(true, 0f, 1.2f, 10.5f)]
    public void A_member_runs_only_when_strictly_farther_than_1_1_from_its_destination(bool player, float dx, float dy, float speed)
    {
        using var match = new Match(Match.Level(FourLoners));
        match.Play();
        PL_Person member = (player ? match.Player : match.Bot(0)).persons[0];
        Match.Place(member, 0f, 5f);

        member.SetDestination(new Vec3(dx, dy, 5f));

        // At exactly 1.1 the slower speed still holds: 5 for a bot's member and 7.5 for the
        // player's. At 1.2 each gains 3, giving 8 and 10.5. A target 1.2 straight up also counts
        // as far, although the stored destination has height 0.
        Assert.Equal(speed, member.speed);
        Assert.Equal(new Vec3(dx, 0f, 5f), member.lastDestination);
    }

    [Fact]
    public void A_loner_walks_at_the_base_speed()
    {
        using var match = new Match(Match.Level(FourLoners));
        match.Play();
        PL_Person loner = match.Loner();
        // Set to a value the code under test does not use, so the 4 can only come from
        // SetDestination.
        loner.speed = 1f;

        loner.SetDestination(loner.transform.position + new Vec3(0.5f, 0f, 0f));

        Assert.Equal(4f, loner.speed);
    }

    [Fact]
    public void Run_and_Idle_fire_only_when_the_walk_starts_or_stops()
    {
        using var match = new Match(Match.Level(FourLoners));
        match.Play();
        PL_Person member = match.Player.persons[0];
        var animator = member.animator.animator;
        Vec3 here = member.transform.position;

        member.SetDestination(here + new Vec3(3f, 0f, 0f));
        Assert.True(animator.IsTriggerSet("Run"));
        // Clears the trigger, so the next check sees only what the second call does. Without it,
        // the flag from the first call would still be set.
        animator.ResetTrigger("Run");
        member.SetDestination(here + new Vec3(0f, 0f, 3f));
        Assert.False(animator.IsTriggerSet("Run"));

        // A target 0.005 away counts as arrived, so the walk stops and Idle fires. The call after
        // it finds the person already standing and must fire nothing.
        member.SetDestination(here + new Vec3(0.005f, 0f, 0f));
        Assert.True(animator.IsTriggerSet("Idle"));
        animator.ResetTrigger("Idle");
        member.SetDestination(here);
        Assert.False(animator.IsTriggerSet("Idle"));
        Assert.False(animator.IsTriggerSet("Run"));
        Assert.False(member.isRun);
    }

    [Fact]
    public void Nobody_walks_before_the_match_starts()
    {
        using var match = new Match(Match.Level(FourLoners));
        List<PL_Person> persons = match.Mc.personsController.persons;
        Vec3[] before = persons.Select(p => p.transform.position).ToArray();

        match.Seconds(2f);

        Assert.Equal(before, persons.Select(p => p.transform.position).ToArray());
        Assert.All(persons, p => Assert.False(p.navMeshAgent.hasPath));
        // The crowds send their members every frame, but the call changes nothing before Game, not even the speed.
        Assert.Equal(4f, match.Player.persons[0].speed);

        match.Play();
        match.Seconds(1f);

        // Looks for at least one loner that moved more than 1 in a second. IndexOf pairs a person
        // with its start position, since both lists share the registry order.
        Assert.Contains(persons, p => !p.isHaveGroup && Vec3.Distance(p.transform.position, before[persons.IndexOf(p)]) > 1f);
        Assert.Equal(7.5f, match.Player.persons[0].speed);
    }

    [Fact]
    public void A_loner_keeps_its_random_point_while_it_has_a_path_to_it()
    {
        using var match = new Match(Match.Level(FourLoners));
        PL_Person loner = match.Loner();
        match.Play();
        // The loner picks its random point during this frame, so lastDestination is read only
        // afterwards. On the 60 by 60 arena both coordinates lie within 30 of the centre.
        match.Frames();
        Vec3 point = loner.lastDestination;
        Assert.InRange(point.X, -30f, 30f);
        Assert.InRange(point.Z, -30f, 30f);

        match.Frames(10);

        // Shows that the walk is still under way. If the path had ended, a new point would be
        // allowed and the next check would prove nothing.
        Assert.True(loner.navMeshAgent.hasPath);
        Assert.Equal(point, loner.lastDestination);
    }

    [Fact]
    public void Members_of_a_carrying_crowd_reach_for_the_item_with_both_hands()
    {
        using var match = new Match(Match.LonersInARow(6, items: [[-10, 10]]));
        PL_Group player = match.Player;
        match.Grow(player, 3);
        PL_TossedItem item = match.Items[0];
        player.TakeItem(item);

        // The hand targets are set during a frame, not by TakeItem itself. The match is still in
        // Start here, so carrying does not depend on Game.
        match.Frames();

        Assert.All(player.persons, p =>
        {
            var animator = p.animator.animator;
            Assert.Equal(item.transform.position, animator.GetIKPosition(AvatarIKGoal.LeftHand));
            Assert.Equal(item.transform.position, animator.GetIKPosition(AvatarIKGoal.RightHand));
            Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        });
        // The bot's crowd carries nothing, so its hands keep a weight of 0.
        Assert.Equal(0f, match.Bot(0).persons[0].animator.animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }
}
