/*
 * Checks where items are spawned and from which templates, and how the nearest one a crowd can
 * carry is found. The first test compares the spawned items with the game's own template list, so
 * it follows changes of weight there. The second moves four items by hand around a query point and
 * asks the items controller directly, with no frame in between.
 */
using Korvel.Pelmora;
using Korvel.Pelmora.Content;

namespace Pelmora.Tests.Items;

public sealed class SpawnerTests
{
    private static readonly float[][] EightPoints = [[-20, -20], [-10, -20], [0, -20], [10, -20], [20, -20], [20, 20], [-20, 20], [10, 20]];

    [Fact]
    public void The_first_six_points_get_templates_0_to_5_in_order_and_later_points_random_ones()
    {
        using var match = new Match(Match.LonersInARow(4, EightPoints));
        int[] templateWeights = new PelmoraContent().Items.Select(t => t.GetComponent<PL_TossedItem>()!.weight).ToArray();

        Assert.Equal(8, match.Items.Count);
        Assert.Equal(templateWeights[..6], match.Items.Take(6).Select(i => i.weight));
        // Later points draw at random, so the test can only ask that the weight occurs among the
        // templates.
        Assert.All(match.Items.Skip(6), i => Assert.Contains(i.weight, templateWeights));
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(EightPoints[i][0], match.Items[i].transform.position.X, 0.01f);
            Assert.Equal(EightPoints[i][1], match.Items[i].transform.position.Z, 0.01f);
            Assert.Same(match.Mc.spawnFolder, match.Items[i].transform.parent);
        }

        Assert.Equal(0.4f, match.Items[0].transform.position.Y, 0.01f);
    }

    /// <summary>
    /// From the query point the items lie at distances 4, 4, 2 and 1 and weigh 1, 2, 3 and 4. A
    /// limit of 3 passes over the nearest and gives index 2, a limit of 4 gives index 3, and with
    /// that one carried or flying index 2 is next. A limit of 0 finds nothing and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "", -1)]
    [InlineData(1, "", 0)]
    // Crate and barrel lie at the same distance: the one spawned first wins.
    [InlineData(2, "", 0)]
    [InlineData(3, "", 2)]
    [InlineData(4, "", 3)]
    [InlineData(4, "carried", 2)]
    [InlineData(4, "flying", 2)]
    public void The_nearest_item_on_the_ground_is_one_the_crowd_can_carry(int maxWeight, string anvil, int expected)
    {
        using var match = new Match(Match.LonersInARow(4, EightPoints));
        List<PL_TossedItem> items = match.Items;
        items[0].transform.position = new Vec3(4f, 0.5f, 10f);
        items[1].transform.position = new Vec3(-4f, 0.5f, 10f);
        items[2].transform.position = new Vec3(0f, 0.5f, 12f);
        items[3].transform.position = new Vec3(0f, 0.5f, 11f);
        if (anvil == "carried")
        {
            match.Bot(0).TakeItem(items[3]);
        }
        else if (anvil == "flying")
        {
            // A force of 0 leaves the item where it is, so its state alone rules it out.
            items[3].Toss(Vec3.UnitY, 0f);
        }

        PL_TossedItem? found = match.Mc.tossedItemsController.GetNearestItem_OnGround(new Vec3(0f, 0.5f, 10f), maxWeight);

        Assert.Same(expected < 0 ? null : items[expected], found);
    }
}
