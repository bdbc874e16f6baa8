/*
 * Checks that IndexedSet keeps each item's stored SetIndex in step with its place in the set,
 * through adds, removals and mix-ups between two sets.
 */
using Korvel.Engine.Collections;

namespace Engine.Tests.Collections;

public sealed class IndexedSetTests
{
    private sealed class Item(string name) : IIndexedSetItem
    {
        public string Name { get; } = name;

        /// <summary>
        /// Written by the set, not by the tests; -1 means the item is in no set.
        /// </summary>
        public int SetIndex { get; set; } = -1;
    }

    [Fact]
    public void Removing_moves_the_last_item_into_the_hole_and_keeps_every_index_true()
    {
        var set = new IndexedSet<Item>();
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d");
        foreach (Item item in new[] { a, b, c, d })
        {
            Assert.True(set.Add(item));
        }

        Assert.True(set.Remove(b));
        // b leaves slot 1 and the last item, d, fills it, so order is not kept: a, b, c, d becomes
        // a, d, c.
        Assert.Equal(["a", "d", "c"], set.Select(i => i.Name));
        Assert.Equal(-1, b.SetIndex);
        for (int i = 0; i < set.Count; i++)
        {
            Assert.Equal(i, set[i].SetIndex);
        }

        // c is now last, so this covers a removal where nothing has to move.
        Assert.True(set.Remove(c));
        Assert.Equal(["a", "d"], set.Select(i => i.Name));
    }

    [Fact]
    public void Adding_twice_or_removing_a_stranger_changes_nothing()
    {
        var set = new IndexedSet<Item>();
        var other = new IndexedSet<Item>();
        Item a = new("a"), b = new("b");
        set.Add(a);
        other.Add(b);

        Assert.False(set.Add(a));
        // b's index 0 points at a in this set: the set must not take it for its own.
        Assert.False(set.Contains(b));
        Assert.False(set.Remove(b));
        Assert.Single(set);
        Assert.Equal(0, a.SetIndex);
        Assert.True(other.Contains(b));
    }
}
