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
        Assert.Equal(GameStateEnum.GameOver, match.State);
        Assert.True(victim.gameObject.activeSelf);
        Assert.True(victim.ragdoll.skelet.activeSelf);
        Assert.False(victim.ragdoll.trigger.activeSelf);
        Assert.All(victim.ragdoll.rbs, rb => Assert.Equal(PL_Person.layer_IngnoreGroups, rb.gameObject.layer));
        Assert.False(victim.navMeshAgent.enabled);

        Assert.True(victim.isHaveGroup);
        Assert.Same(bot, victim.group);

        match.Seconds(0.9f);
        Assert.True(victim.gameObject.activeSelf);
        match.Seconds(0.2f);
        Assert.False(victim.gameObject.activeSelf);
        Assert.Contains(victim, match.Mc.personsController.persons);
    }

    [Fact]
    public void A_dead_member_still_reports_the_item_of_its_former_crowd()
    {
        using var match = new Match(Match.Level([[5, 5], [-5, 5], [5, -5], [-5, -5]], items: [[20, 20]]));
        PL_Group bot = match.Bot(0);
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
        player.OnPersonsCountChanged.Subscribe(() => changes++);

        Match.Kill(victim);
        Match.Kill(victim);

        Assert.Equal(1, changes);
        Assert.Single(player.persons);
    }
}
