/*
 * Checks the in-memory variables: when the default is applied, which events a read or write
 * raises, and what a copied component receives. The default is applied lazily, so the first access
 * decides the outcome, and the tests attach an event log before or after it on purpose. Each log
 * entry starts with the number of its event, followed by the new value, then the old value and the
 * delta where the event has them.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Utility;

namespace Utility.Tests.Variables;

public sealed class VariableTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void The_first_read_applies_the_default_once_with_events()
    {
        var v = new VariableInt(5);
        var log = new EventLog<int>(v);

        Assert.Equal(5, v.value);
        Assert.Equal(["1:5", "2:5,0", "3:5,0,5"], log.events);

        log.events.Clear();
        Assert.Equal(5, v.value);
        Assert.Empty(log.events);
    }

    [Fact]
    public void A_first_write_skips_the_default()
    {
        var v = new VariableFloat(5);
        var log = new EventLog<float>(v);

        v.value = 2.5f;
        Assert.Equal(2.5f, v.value);
        // The old value is 0 and not 5, and no entry for 5 comes first: the write replaces the
        // default without applying it.
        Assert.Equal(["1:2.5", "2:2.5,0", "3:2.5,0,2.5"], log.events);
    }

    [Fact]
    public void Writing_the_held_value_raises_every_event_with_a_zero_delta()
    {
        var i = new VariableInt();
        var f = new VariableFloat();
        // Written before the logs are attached, so that only the repeated writes are recorded.
        i.value = 7;
        f.value = 7;
        var ilog = new EventLog<int>(i);
        var flog = new EventLog<float>(f);

        i.value = 7;
        f.value = 7;

        Assert.Equal(["1:7", "2:7,7", "3:7,7,0"], ilog.events);
        Assert.Equal(["1:7", "2:7,7", "3:7,7,0"], flog.events);
    }

    [Fact]
    public void Integer_deltas_wrap()
    {
        var v = new VariableInt();
        v.value = int.MinValue;
        var log = new EventLog<int>(v);
        v.value = int.MaxValue;
        // The true difference is 4,294,967,295, one less than 2 to the 32nd, which wraps to -1 in
        // an int.
        Assert.Equal("3:" + int.MaxValue + "," + int.MinValue + ",-1", log.events[^1]);
    }

    [Fact]
    public void String_and_vector_variables_never_raise_the_third_event()
    {
        var s = new VariableString("a");
        var v2 = new VariableVector2();
        var v3 = new VariableVector3(Vec3.One);
        int third = 0;
        s.OnValueChanged_Ev3.Subscribe((_, _, _) => third++);
        v2.OnValueChanged_Ev3.Subscribe((_, _, _) => third++);
        v3.OnValueChanged_Ev3.Subscribe((_, _, _) => third++);
        var slog = new EventLog<string>(s);

        Assert.Equal("a", s.value);
        s.value = "b";
        v2.value = Vec2.UnitX;
        Assert.Equal(Vec3.One, v3.value);

        Assert.Equal(0, third);
        // Reading applies the default first, with a null old value that prints as nothing after
        // the comma.
        Assert.Equal(["1:a", "2:a,", "1:b", "2:b,a"], slog.events);
        Assert.Null(new VariableString().value);
    }

    [Fact]
    public void A_copied_component_gets_its_own_variable_with_the_same_default_and_no_subscribers()
    {
        var holder = new GameObject("holder").AddComponent<Holder>();
        int calls = 0;
        holder.count.OnValueChanged.Subscribe(_ => calls++);

        Holder copy = EngineObject.Instantiate(holder);

        Assert.NotSame(holder.count, copy.count);
        Assert.False(copy.count.OnValueChanged.HasSubscribers);
        // Reading applies the copy's own default and raises its events, which must not reach the
        // subscriber on the source.
        Assert.Equal(3, copy.count.value);
        copy.count.value = 9;
        // Must come before the source's value is read: that first read applies its default and
        // raises the event counted here.
        Assert.Equal(0, calls);
        Assert.Equal(3, holder.count.value);
    }

    private sealed class Holder : Behaviour
    {
        public VariableInt count = new(3);
    }
}
