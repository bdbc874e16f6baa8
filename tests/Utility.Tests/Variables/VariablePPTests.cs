/*
 * Checks the variables that keep their value in the preference store under a key. The runtime is
 * given an in-memory store that the test also holds, so a test can seed a key, look at what was
 * written, or hand the same store to a second runtime to imitate a restart. An event log attached
 * before the first access captures the texts of the change events in order.
 */
using Korvel.Engine;
using Korvel.Engine.Prefs;
using Korvel.Utility;

namespace Utility.Tests.Variables;

public sealed class VariablePPTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly Runtime rt;

    public VariablePPTests() => rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false, Prefs = store });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void The_first_read_of_a_missing_key_stores_the_default_and_a_restart_reads_it_silently()
    {
        var v = new VariablePPInt("coins", 5);
        var log = new EventLog<int>(v);

        Assert.Equal(5, v.value);
        // The old value equals the default and the delta is 0, unlike a variable held only in
        // memory, which reports 0 as the old value.
        Assert.Equal(["1:5", "2:5,5", "3:5,5,0"], log.events);
        Assert.Equal(5, store.GetInt("coins"));

        rt.Dispose();
        using var restarted = new Runtime(new RuntimeOptions { Seed = 2, LogToConsole = false, Prefs = store });
        // The different default of 100 shows that the stored 5 wins, and that finding a key raises
        // no events.
        var again = new VariablePPInt("coins", 100);
        var againLog = new EventLog<int>(again);
        Assert.Equal(5, again.value);
        Assert.Empty(againLog.events);
    }

    [Fact]
    public void A_write_replaces_the_stored_value_with_the_delta_from_it()
    {
        store.SetInt("coins", 7);
        var v = new VariablePPInt("coins");
        var log = new EventLog<int>(v);

        // The variable was not read first, so the old value 7 comes from the store: 3 - 7 = -4.
        v.value = 3;

        Assert.Equal(["1:3", "2:3,7", "3:3,7,-4"], log.events);
        Assert.Equal(3, store.GetInt("coins"));
    }

    [Fact]
    public void A_first_write_to_a_missing_key_reports_the_default_as_old_value()
    {
        var f = new VariablePPFloat("speed", 1.5f);
        var log = new EventLog<float>(f);

        f.value = 4;

        Assert.Equal(["1:4", "2:4,1.5", "3:4,1.5,2.5"], log.events);
        Assert.Equal(4f, store.GetFloat("speed"));
    }

    [Fact]
    public void A_persisted_string_raises_two_events_and_stores_null_as_empty()
    {
        var s = new VariablePPString("name", "anon");
        int third = 0;
        s.OnValueChanged_Ev3.Subscribe((_, _, _) => third++);
        var log = new EventLog<string>(s);

        Assert.Equal("anon", s.value);
        s.value = null!;

        // Null and the empty string look the same in this log, so the store is checked separately,
        // with a fallback that would reveal a missing key.
        Assert.Equal(["1:anon", "2:anon,anon", "1:", "2:,anon"], log.events);
        Assert.Equal("", store.GetString("name", "missing"));
        Assert.Equal(0, third);
    }

    [Fact]
    public void A_variable_without_a_key_gets_a_fresh_random_one()
    {
        var a = new VariablePPInt();
        var b = new VariablePPInt("", 1);
        Assert.Equal(20, a.ppKey.Length);
        Assert.Equal(20, b.ppKey.Length);
        Assert.NotEqual(a.ppKey, b.ppKey);

        a.value = 4;
        Assert.Equal(4, store.GetInt(a.ppKey));
        Assert.Equal(1, b.value);
    }
}
