/*
 * Starts two levels on one fixture and compares the skeleton objects under the shelf, by
 * reference, before and after the change of level. The shelf's transform is fetched once and read
 * again after the second start, so the test also needs the shelf to outlive the level, while the
 * pool must be fetched anew.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Pelmora;

namespace Pelmora.Tests.Persons;

public sealed class SkeletonShelfTests
{
    [Fact]
    public void A_reloaded_level_takes_over_the_free_skeletons_of_the_last_and_makes_only_the_one_lent_when_it_went()
    {
        using var game = new GameFixture(debugLog: false);
        game.Start();
        PL_RagdollPool pool = game.Main.personsController.ragdollPool;
        Transform shelf = PL_SkeletonShelf.Find().transform;
        int made = pool.countMade;
        Assert.Equal(made, shelf.childCount);
        List<GameObject> before = Skeletons(shelf);

        // A skeleton lent when the level goes lies under its person and goes with it.
        PL_Person person = game.Main.personsController.persons[0];
        GameObject lent = pool.Take(person.transform).root;
        game.Start();

        PL_RagdollPool next = game.Main.personsController.ragdollPool;
        Assert.NotSame(pool, next);
        Assert.False(lent.Exists());
        Assert.Equal(made, next.countMade);
        Assert.Equal(made, next.countFree);
        List<GameObject> after = Skeletons(shelf);
        Assert.Equal(made, after.Count);
        // All but the lent skeleton are the same objects as before: with made at 10, nine are
        // carried over and one is new.
        Assert.Equal(made - 1, after.Intersect(before).Count());
        Assert.All(after, s => Assert.False(s.activeSelf));
    }

    private static List<GameObject> Skeletons(Transform shelf)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < shelf.childCount; i++)
        {
            list.Add(shelf.GetChild(i).gameObject);
        }

        return list;
    }
}
