/*
 * Follows a person from the killing hit to the moment its body disappears, and checks what its
 * crowd and the ragdoll pool do meanwhile. Each test builds a Match, sets up crowds with Grow,
 * kills through Match.Kill and moves time forward with Seconds. A death borrows a skeleton from
 * the pool and the body returns it about a second later. When none is free, the pool takes back
 * the one in use longest.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Pelmora;

namespace Pelmora.Tests.Persons;

public sealed class PersonDeathTests
{
    [Fact]
    public void The_last_member_dies_the_crowd_goes_and_the_body_falls_and_disappears_a_second_later()
    {
        using var match = new Match(Match.Level([[5, 5], [-5, 5], [5, -5], [-5, -5]]));
        PL_Group bot = match.Bot(0);
        match.Play();
        PL_Person victim = bot.persons[0];

        Match.Kill(victim);

        Assert.False(victim.isAlive);
        Assert.False(bot.gameObject.activeSelf);
        // The level has a single bot crowd, so losing its only member ends the match.
        Assert.Equal(GameStateEnum.GameOver, match.State);
        Assert.True(victim.gameObject.activeSelf);
        Assert.True(victim.ragdoll.skelet.activeSelf);
        Assert.False(victim.ragdoll.trigger.activeSelf);
        Assert.All(victim.ragdoll.rbs, rb => Assert.Equal(PL_Person.layer_IngnoreGroups, rb.gameObject.layer));
        Assert.False(victim.navMeshAgent.enabled);

        // Death leaves the person's link to its crowd in place, even though the crowd object is
        // now inactive.
        Assert.True(victim.isHaveGroup);
        Assert.Same(bot, victim.group);

        // The two waits check at 0.9 and 1.1 seconds, on either side of the one-second limit.
        match.Seconds(0.9f);
        Assert.True(victim.gameObject.activeSelf);
        match.Seconds(0.2f);
        Assert.False(victim.gameObject.activeSelf);
        // The body is only deactivated. The person stays in the registry, so code that walks the
        // list must check isAlive.
        Assert.Contains(victim, match.Mc.personsController.persons);
    }

    [Fact]
    public void A_body_that_disappears_gives_its_skeleton_back_and_the_next_death_falls_on_it_where_it_dies()
    {
        using var match = new Match(Match.Level([[5, 5], [-5, 5], [5, -5], [-5, -5]]));
        PL_Group player = match.Player;
        match.Grow(player, 3);
        match.Play();
        PL_RagdollPool pool = match.Mc.personsController.ragdollPool;
        PL_Person first = player.persons[0];
        PL_Person second = player.persons[1];

        Match.Kill(first);
        GameObject skeleton = first.ragdoll.skelet;
        // Counted after the death, when the skeleton has already left the pool, so its return
        // shows as one more.
        int free = pool.countFree;
        match.Seconds(1.1f);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(free + 1, pool.countFree);
        Assert.False(skeleton.activeSelf);

        Match.Kill(second);
        Assert.Same(skeleton, second.ragdoll.skelet);
        Assert.True(skeleton.activeInHierarchy);
        Assert.Same(second.transform, skeleton.transform.parent);
        match.Seconds(0.5f);
        // Height is set to zero on both points, so the first check measures only how far the hips
        // drifted sideways. The second checks that they are near the floor after half a second.
        Vec3 hips = second.ragdoll.rbs[0].transform.position;
        Vec3 at = second.transform.position;
        Assert.InRange(Vec3.Distance(new Vec3(hips.X, 0f, hips.Z), new Vec3(at.X, 0f, at.Z)), 0f, 1.5f);
        Assert.InRange(hips.Y, 0f, 0.7f);
    }

    [Fact]
    public void A_dead_member_still_reports_the_item_of_its_former_crowd()
    {
        using var match = new Match(Match.Level([[5, 5], [-5, 5], [5, -5], [-5, -5]], items: [[20, 20]]));
        PL_Group bot = match.Bot(0);
        // With a second member the crowd outlives the victim and keeps its item.
        match.Grow(bot, 2);
        PL_TossedItem item = match.Items[0];
        bot.TakeItem(item);
        PL_Person victim = bot.persons[0];

        Match.Kill(victim);

        Assert.Same(item, victim.tossedItem);
        Assert.Single(bot.persons);
    }

    [Fact]
    public void A_second_hit_on_a_dead_person_changes_nothing()
    {
        using var match = new Match(Match.Level([[5, 5], [-5, 5], [5, -5], [-5, -5]]));
        PL_Group player = match.Player;
        match.Grow(player, 2);
        PL_Person victim = player.persons[0];
        int changes = 0;
        // Subscribed after Grow, so the joins are not counted and only the deaths can raise the
        // number.
        player.OnPersonsCountChanged.Subscribe(() => changes++);

        Match.Kill(victim);
        Match.Kill(victim);

        Assert.Equal(1, changes);
        Assert.Single(player.persons);
    }

    [Fact]
    public void A_wave_of_deaths_larger_than_the_pool_takes_the_longest_lain_skeletons_back_instead_of_making_more()
    {
        using var match = new Match(Match.LonersInARow(72));
        PL_RagdollPool pool = match.Mc.personsController.ragdollPool;
        PL_Group player = match.Player;
        int made = pool.countMade;
        // Grow throws when no loner is left. The upper bound keeps made + 3 at 71 or less, below
        // the 72 loners of the level.
        Assert.InRange(made, 1, 68);
        // One member more than the number killed, so the player's crowd survives the wave.
        match.Grow(player, made + 3);
        match.Play();
        // Copied to a list first, because each death removes a member from player.persons.
        var victims = player.persons.Take(made + 2).ToList();

        foreach (PL_Person victim in victims)
        {
            Match.Kill(victim);
        }

        Assert.Equal(made, pool.countMade);
        // With 10 skeletons there are 12 deaths: the last two take the skeletons of victims 0 and
        // 1, whose bodies vanish at once instead of after a second.
        Assert.All(victims.Take(2), v => Assert.False(v.gameObject.activeSelf));
        Assert.All(victims.Skip(2), v => Assert.True(v.ragdoll.skelet.activeInHierarchy));
        Assert.Equal(made, victims.Skip(2).Select(v => v.ragdoll.skelet).Distinct().Count());

        match.Seconds(1.1f);
        Assert.All(victims, v => Assert.False(v.gameObject.activeSelf));
        // Equal counts show that each skeleton came back once, including the two that changed
        // bodies.
        Assert.Equal(made, pool.countFree);
    }
}
