/*
 * Pins down the rules of the in-memory preference store: how values convert between types, which
 * calls count as a change, and that null is rejected. No test touches the disk; Flush matters here
 * because it clears IsDirty, which gives the next step a clean start.
 */
using Korvel.Engine.Prefs;

namespace Engine.Tests.Prefs;

public class PreferenceStoreTests
{
    [Fact]
    public void A_value_read_as_another_type_returns_the_default_unless_both_are_numbers()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("i", 3);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");
        store.SetFloat("whole", 5f);
        store.SetFloat("huge", 3e9f);

        Assert.Equal(3f, store.GetFloat("i", -1f));
        // A float reads as an int only if it is whole and in range: 5 passes, while 2.5 has a
        // fraction and 3e9 exceeds int.MaxValue, 2147483647. The default of -1 tells a refused
        // conversion from a stored value.
        Assert.Equal(5, store.GetInt("whole", -1));
        Assert.Equal(-1, store.GetInt("huge", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.True(store.HasKey("f"));

        // Writing another type replaces the entry rather than keeping both.
        store.SetString("i", "now a string");
        Assert.Equal(0, store.GetInt("i"));
        Assert.Equal("now a string", store.GetString("i"));
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("zero", 0f);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.False(store.IsDirty);

        store.SetInt("a", 1);
        // NaN is unequal to itself under ==, so a plain comparison would report a change on every
        // write.
        store.SetFloat("nan", float.NaN);
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        // The reverse case: 0 and -0 are equal under ==, but replacing one by the other must count
        // as a change.
        store.SetFloat("zero", -0f);
        Assert.True(store.IsDirty);
        store.Flush();

        // The number is still 1, but the entry turns from int to float, which is a change as well.
        store.SetFloat("a", 1f);
        Assert.True(store.IsDirty);
        store.Flush();

        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void A_null_key_or_string_value_throws()
    {
        var store = new MemoryPreferenceStore();
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetFloat(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, ""));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        // A rejected call must not leave a half-made change behind.
        Assert.False(store.IsDirty);
    }
}
