/*
 * Checks what instantiating a template yields: references remapped to the copy's own parts, hooks
 * run at the right moment, and placement kept under a new parent. Each test builds a template,
 * sets its Holder or Recorder components up, instantiates it and compares the copy with the
 * source.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class InstantiateTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_what_lies_outside()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("tpl");
        var child = GameObject.Create("child", template.transform);
        child.transform.localPosition = new Vec3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        // The targets cover a direct reference, a component reference, list entries and a nested
        // payload. All must be remapped, except the outside object, which has no counterpart in
        // the copy.
        holder.target = child;
        holder.other = childHolder;
        holder.list.Add(child);
        holder.list.Add(outside);
        holder.payload.inside = child;
        holder.number = 7;
        holder.Secret = 9;
        // Goes to a private field without the serialize attribute, while Secret goes to one that
        // has it. That difference explains the 0 and the 9 expected below.
        holder.NotCopied = 5;
        holder.onSomething.Subscribe(() => { });

        var copy = EngineObject.Instantiate(holder);

        GameObject copyChild = copy.transform.GetChild(0).gameObject;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copy.target);
        Assert.Same(copyChild.GetComponent<Holder>(), copy.other);
        Assert.Equal(new[] { copyChild, outside }, copy.list);
        Assert.NotSame(holder.list, copy.list);
        Assert.Same(copyChild, copy.payload.inside);
        Assert.NotSame(holder.payload, copy.payload);
        Assert.Equal(7, copy.number);
        Assert.Equal(9, copy.Secret);
        Assert.Equal(0, copy.NotCopied);
        Assert.False(copy.onSomething.HasSubscribers);
        Assert.Equal(new Vec3(1, 2, 3), copyChild.transform.localPosition);
        // The copy is an ordinary live object, although its source is a template.
        Assert.False(copy.gameObject.IsTemplate);
        Assert.True(copy.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Active_copies_wake_during_the_call_and_inactive_parts_stay_asleep()
    {
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("tpl");
        var sleeping = GameObject.Create("sleeping", template.transform);
        // Set inactive before the copy is made, so the copied child starts inactive too.
        sleeping.SetActive(false);
        var r1 = template.AddComponent<Recorder>();
        r1.label = "root";
        r1.journal = journal;
        var r2 = sleeping.AddComponent<Recorder>();
        r2.label = "sleeping";
        r2.journal = new List<string>();

        var copy = EngineObject.Instantiate(template);

        // Lists are copied with the component, so each copy writes into its own journal.
        Assert.Empty(journal);
        var rootCopy = copy.GetComponent<Recorder>()!;
        var sleepingCopy = copy.transform.GetChild(0).GetComponent<Recorder>()!;
        // No frame has been advanced, so both hooks must have run before the call returned. Start
        // is missing because it waits for a frame.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, rootCopy.journal);
        Assert.Empty(sleepingCopy.journal);
        // First activation is what wakes the sleeping part, so its Awake comes only now.
        copy.transform.GetChild(0).gameObject.SetActive(true);
        Assert.Equal(new[] { "sleeping.Awake", "sleeping.OnEnable" }, sleepingCopy.journal);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_keeps_its_local_placement()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vec3(10, 0, 0);
        var template = GameObject.CreateTemplate("tpl");
        template.transform.localPosition = new Vec3(0, 1, 0);

        var copy = EngineObject.Instantiate(template, parent.transform);

        Assert.Same(parent.transform, copy.transform.parent);
        // The local offset (0, 1, 0) is added to the parent's (10, 0, 0). Keeping the world
        // position instead would have given (0, 1, 0).
        Assert.Equal(new Vec3(10, 1, 0), copy.transform.position);
    }
}
