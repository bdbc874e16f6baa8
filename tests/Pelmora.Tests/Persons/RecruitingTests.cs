/*
 * Covers how a crowd takes in loners and how the persons controller finds them. The recruiting
 * tests place persons by hand while the match is in Start, when nobody moves or joins, then call
 * Play and run one frame. The lookup tests call GetSinglePerson and GetNearestSinglePerson and
 * compare the answers with the registry. In both parts list order settles ties, so reordering
 * groups or persons changes results.
 */
using Korvel.Pelmora;

namespace Pelmora.Tests.Persons;

public sealed class RecruitingTests
{
    /// <summary>
    /// Lies more than 20 away from the spot at x 0, z 10 where most tests gather, so persons that
    /// are not placed stay out of reach.
    /// </summary>
    private static readonly float[][] SixLoners = [[20, 20], [-20, 20], [20, -20], [-20, -20], [25, 0], [-25, 0]];

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.001f, true)]
    public void A_loner_joins_only_strictly_inside_the_reach_and_only_once_the_match_runs(float fromReach, bool joins)
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group player = match.Player;
        Match.Place(player.persons[0], 0f, 10f);
        PL_Person loner = match.Loner();
        // The reach is the crowd's visual radius of 0.6 plus 0.3. A loner at exactly 0.9 stays out
        // and one at 0.899 joins.
        Match.Place(loner, 0.6f + 0.3f + fromReach, 10f);

        match.Frames(30);
        Assert.Equal(0.6f, player.visualRadius);
        Assert.False(loner.isHaveGroup);

        match.Play();
        match.Frames();

        Assert.Equal(joins, player.persons.Contains(loner));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 1)]
    public void A_loner_in_two_reaches_joins_the_crowd_listed_first_however_near_the_other(int nearer, int farther, int joins)
    {
        using var match = new Match(Match.Level(SixLoners, bots: 2));
        List<PL_Group> groups = match.Groups.groups;
        // Both crowds have the loner within 0.9, one at 0.85 and the other at 0.5. The farther one
        // has the lower index and must win.
        Match.Place(groups[farther].persons[0], -0.85f, 10f);
        Match.Place(groups[nearer].persons[0], 0.5f, 10f);
        PL_Person loner = match.Loner();
        Match.Place(loner, 0f, 10f);
        // Lets the crowds' centres and triggers follow the moved members before recruiting starts.
        match.Frames();

        match.Play();
        match.Frames();

        Assert.Same(groups[joins], loner.group);
    }

    [Fact]
    public void Dead_persons_and_members_are_never_recruited_nor_offered_as_loners()
    {
        using var match = new Match(Match.Level(SixLoners));
        PL_Group player = match.Player;
        PL_Group bot = match.Bot(0);
        Match.Place(player.persons[0], 0f, 10f);
        // Both this bot member and the dead loner lie 0.5 from the player, well inside its reach,
        // so distance cannot be what keeps them out.
        Match.Place(bot.persons[0], 0.5f, 10f);
        PL_Person dead = match.Loner();
        Match.Place(dead, -0.5f, 10f);
        Match.Kill(dead);
        PL_Person[] others = match.Mc.personsController.persons.Where(p => p.isAlive && !p.isHaveGroup).ToArray();
        // Starts at 1 to leave others[0] as the only living loner.
        for (int i = 1; i < others.Length; i++)
        {
            Match.Kill(others[i]);
        }

        match.Frames();
        match.Play();
        match.Frames();

        Assert.DoesNotContain(dead, player.persons);
        Assert.Same(bot, bot.persons[0].group);
        Assert.Single(player.persons);
        for (int i = 0; i < 20; i++)
        {
            Assert.Same(others[0], match.Mc.personsController.GetSinglePerson());
        }

        // Asks from the spot where the dead loner lies, and still gets the living one much farther
        // away.
        Assert.Same(others[0], match.Mc.personsController.GetNearestSinglePerson(new Vec3(-0.5f, 0f, 10f)));
        Match.Kill(others[0]);
        Assert.Null(match.Mc.personsController.GetSinglePerson());
        Assert.Null(match.Mc.personsController.GetNearestSinglePerson(Vec3.Zero));
    }

    [Fact]
    public void Of_two_loners_at_the_same_distance_the_one_listed_first_is_the_nearest()
    {
        using var match = new Match(Match.Level(SixLoners));
        List<PL_Person> persons = match.Mc.personsController.persons;
        PL_Person first = match.Loner();
        PL_Person second = persons.Skip(persons.IndexOf(first) + 1).First(p => !p.isHaveGroup);
        Match.Place(first, 3f, 0f);
        Match.Place(second, -3f, 0f);
        Assert.Same(first, match.Mc.personsController.GetNearestSinglePerson(Vec3.Zero));

        // Swaps the sides, so the result can only come from list order and not from position.
        Match.Place(first, -3f, 0f);
        Match.Place(second, 3f, 0f);
        Assert.Same(first, match.Mc.personsController.GetNearestSinglePerson(Vec3.Zero));
        // Here second is 0.1 away and first 5.9, so order matters only when distances are equal.
        Assert.Same(second, match.Mc.personsController.GetNearestSinglePerson(new Vec3(2.9f, 0f, 0f)));
    }
}
