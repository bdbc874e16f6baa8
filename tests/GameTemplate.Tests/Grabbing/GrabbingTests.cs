/*
 * Checks how items are taken by collectors that come near them, and how both register with
 * GrabbingController. Item and Reciever build the objects and write their events into one journal,
 * so its order is the order of the calls. Registration happens when an item initialises, but
 * taking, dropping and spinning happen as frames advance, so tests place objects first and then
 * step the runtime. The static lists are emptied before and after each test, because they outlive
 * a runtime.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.GameTemplate;
using Korvel.Utility;

namespace GameTemplate.Tests.Grabbing;

/// <summary>The registrations are static, so these tests clear them and run in one class.</summary>
public sealed class GrabbingTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });
    private readonly List<string> journal = new();

    public GrabbingTests()
    {
        GrabbingController.items.Clear();
        GrabbingController.recievers.Clear();
        new GameObject("grabbing").AddComponent<GrabbingController>();
    }

    public void Dispose()
    {
        rt.Dispose();
        GrabbingController.items.Clear();
        GrabbingController.recievers.Clear();
    }

    /// <summary>
    /// The object stays inactive until position, init type and subscription are set, so that its
    /// activation already sees them. With InitType.Awake the item is registered when this method
    /// returns, without a frame.
    /// </summary>
    private GrabbedItem Item(Vec3 position, string name = "coin", InitType initType = InitType.Awake)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = position;
        GrabbedItem item = go.AddComponent<GrabbedItem>();
        item.initType = initType;
        item.OnItemWasGrubbed.Subscribe(i => journal.Add(i.name + " event, grabbed=" + i.isGrabbed));
        go.SetActive(true);
        return item;
    }

    private ItemReciever Reciever(Vec3 position, string name = "player")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        ItemReciever r = go.AddComponent<ItemReciever>();
        r.OnRecieverGrabItem.Subscribe(i => journal.Add(name + " took " + i.name + ", grabbed=" + i.isGrabbed));
        return r;
    }

    /// <summary>
    /// The limit itself is outside: 0.99 is taken and exactly 1.0 is not.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1.0f, false)]
    [InlineData(1.5f, false)]
    public void With_the_default_distances_an_item_is_taken_only_strictly_within_one_unit(float distance, bool taken)
    {
        Reciever(Vec3.Zero);
        GrabbedItem item = Item(new Vec3(0, 0, distance));
        rt.AdvanceFrames(1);
        Assert.Equal(taken, item.isGrabbed);
    }

    [Fact]
    public void The_collector_hears_first_then_the_item_and_only_then_is_it_marked_taken()
    {
        Reciever(Vec3.Zero);
        // The distance is the square root of 0.27, about 0.52, so the item is in range. Three
        // frames with just two journal lines show that it is taken once.
        Item(new Vec3(0.3f, 0.3f, 0.3f));
        rt.AdvanceFrames(3);
        Assert.Equal(["player took coin, grabbed=False", "coin event, grabbed=True"], journal);
    }

    [Fact]
    public void When_two_collectors_reach_an_item_the_first_registered_takes_it()
    {
        // The second collector is nearer, 0.2 away against 0.3, so the result shows that
        // registration order decides and not distance.
        Reciever(new Vec3(0.5f, 0, 0), "first");
        Reciever(Vec3.Zero, "second");
        Item(new Vec3(0.2f, 0, 0));
        rt.AdvanceFrames(1);
        Assert.Equal(["first took coin, grabbed=False", "coin event, grabbed=True"], journal);
    }

    [Fact]
    public void An_inactive_item_in_range_waits_until_it_is_activated()
    {
        Reciever(Vec3.Zero);
        GrabbedItem item = Item(new Vec3(0.5f, 0, 0));
        // The item was registered when Item activated it, so only its inactive state holds it back
        // here.
        item.gameObject.SetActive(false);
        rt.AdvanceFrames(2);
        Assert.False(item.isGrabbed);
        item.gameObject.SetActive(true);
        rt.AdvanceFrames(1);
        Assert.True(item.isGrabbed);
    }

    [Fact]
    public void Registration_is_once_per_component_and_follows_the_init_type()
    {
        GrabbedItem awake = Item(new Vec3(5, 0, 0), "awake");
        GrabbedItem start = Item(new Vec3(6, 0, 0), "start", InitType.Start);
        GrabbedItem none = Item(new Vec3(7, 0, 0), "none", InitType.None);
        // A repeated registration is ignored. The Start item joins after a frame, and the None
        // item waits for an explicit Init, whose second call adds nothing.
        GrabbingController.AddItem(awake);
        Assert.Equal([awake], GrabbingController.items);
        rt.AdvanceFrames(1);
        Assert.Equal([awake, start], GrabbingController.items);
        none.Init();
        none.Init();
        Assert.Equal([awake, start, none], GrabbingController.items);
    }

    [Fact]
    public void Destroyed_items_are_dropped_on_the_next_frame_and_destroyed_collectors_are_skipped()
    {
        ItemReciever gone = Reciever(Vec3.Zero, "gone");
        EngineObject.Destroy(gone.gameObject);
        // This frame completes the destruction before any item exists. The collector stays in the
        // static list, as the last assertion shows, yet item b, 0.1 from where it stood, is not
        // taken.
        rt.AdvanceFrames(1);
        GrabbedItem a = Item(new Vec3(9, 0, 0), "a");
        GrabbedItem b = Item(new Vec3(0.1f, 0, 0), "b");
        EngineObject.Destroy(a.gameObject);
        rt.AdvanceFrames(2);
        Assert.Equal([b], GrabbingController.items);
        Assert.False(b.isGrabbed);
        Assert.Single(GrabbingController.recievers);
    }

    [Fact]
    public void Items_spin_on_the_game_clock_taken_or_not()
    {
        Reciever(Vec3.Zero);
        GrabbedItem near = Item(new Vec3(0.1f, 0, 0), "near");
        GrabbedItem far = Item(new Vec3(50, 0, 0), "far");
        near.rotateSpeed = 90;
        far.rotateSpeed = 90;
        // The axis length multiplies the speed: 0.5 seconds at 90 degrees per second give 45
        // degrees on the default axis and 90 on this one of length 2.
        far.rotationAxis = new Vec3(0, 2, 0);
        rt.AdvanceFrames(2, 0.25f);
        Assert.True(near.isGrabbed);
        Assert.Equal(45f, near.transform.localEulerAngles.Y, 0.01f);
        Assert.Equal(90f, far.transform.localEulerAngles.Y, 0.01f);

        // With game time stopped, further frames must leave the angle where it was.
        Time.timeScale = 0;
        rt.AdvanceFrames(3, 0.25f);
        Assert.Equal(45f, near.transform.localEulerAngles.Y, 0.01f);
    }
}
