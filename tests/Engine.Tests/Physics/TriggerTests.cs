/*
 * Checks which trigger and collision hooks fire, on which objects and in which order, and what ray
 * casts see of the same colliders. HookLog components write each hook as a text such as
 * "Enter:box", naming the other collider's object, and the tests compare whole lists of these.
 * Most tests move a transform and then call Step, so that each event can be tied to one physics
 * step; the landing tests run the whole runtime instead. A fresh runtime serves each test case.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Phys = Korvel.Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Runs exactly one fixed step without the frame clock, so an overlap can add at most one
    /// enter, stay or exit per call.
    /// </summary>
    private void Step() => rt.GetSystem<PhysicsSystem>().OnFixedStep(0.02f);

    [Fact]
    public void A_trigger_reports_enter_stays_and_exit_in_order_on_both_sides()
    {
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", Vec3.Zero, kinematicBody: false);
        Rigidbody walker = PhysicsScene.Box("walker", new Vec3(-3, 0, 0), kinematic: true);
        HookLog walkerLog = walker.gameObject.AddComponent<HookLog>();
        for (int i = 0; i < 60; i++)
        {
            // The walker goes from -2.9 to 3 in steps of 0.1, starting and ending clear of the
            // zone.
            walker.transform.position = new Vec3(-3 + (i + 1) * 0.1f, 0, 0);
            Step();
        }

        Assert.Equal("Enter:walker", zone.events[0]);
        Assert.Equal("Exit:walker", zone.events[^1]);
        Assert.All(zone.events.Skip(1).SkipLast(1), e => Assert.Equal("Stay:walker", e));
        // The overlap lasts for about two units of travel, or some 20 steps; the spare counts
        // cover the steps at its edges and the exit.
        Assert.InRange(zone.events.Count, 19, 22);
        // The walker's own log must hold the same sequence, with the zone named as the other side.
        Assert.Equal(zone.events.Select(e => e.Replace("walker", "zone", StringComparison.Ordinal)), walkerLog.events);
    }

    [Fact]
    public void Two_static_colliders_never_meet_but_a_kinematic_body_counts()
    {
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", Vec3.Zero, kinematicBody: false);
        var wall = new GameObject("wall");
        wall.AddComponent<BoxCollider>();
        Step();
        Step();
        Assert.Empty(zone.events);

        // The two already overlap, so nothing has to move: gaining a body is enough for the pair
        // to enter on the next step.
        wall.AddComponent<Rigidbody>().isKinematic = true;
        Step();
        Assert.Equal(new[] { "Enter:wall" }, zone.events);
    }

    /// <summary>
    /// Each name selects one case of the switch below; "change layer" is the one that reaches its
    /// default branch.
    /// </summary>
    public static TheoryData<string> Endings => new() { "deactivate", "disable collider", "ignore layers", "change layer" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_overlap_ends_with_an_exit_when_a_side_leaves_or_the_layers_stop_meeting(string ending)
    {
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", Vec3.Zero);
        Rigidbody box = PhysicsScene.Box("box", new Vec3(0.3f, 0, 0), kinematic: true, layer: 3);
        Step();
        Step();
        Assert.Equal(new[] { "Enter:box", "Stay:box" }, zone.events);

        switch (ending)
        {
            case "deactivate":
                box.gameObject.SetActive(false);
                break;
            case "disable collider":
                box.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "ignore layers":
                Phys.IgnoreLayerCollision(0, 3, true);
                break;
            default:
                // Ignoring layers 0 and 7 does nothing to the box while it is on layer 3. The
                // overlap ends only through the move to layer 7.
                Phys.IgnoreLayerCollision(0, 7, true);
                box.gameObject.layer = 7;
                break;
        }

        // Two steps, so that an exit which came late or was repeated would show in the list.
        Step();
        Step();
        Assert.Equal(new[] { "Enter:box", "Stay:box", "Exit:box" }, zone.events);
    }

    [Fact]
    public void A_trigger_scaled_up_with_its_marker_reaches_what_it_did_not_before()
    {
        var group = new GameObject("group");
        group.AddComponent<Rigidbody>().isKinematic = true;
        GameObject marker = GameObject.Create("marker", group.transform);
        SphereCollider s = marker.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = 0.5f;
        HookLog log = marker.AddComponent<HookLog>();
        // The unit box has its near face at X = 2. The sphere reaches 0.5 at first and 0.5 * 5 =
        // 2.5 once scaled, and with gravity off the box waits in place.
        Rigidbody item = PhysicsScene.Box("item", new Vec3(2.5f, 0, 0));
        item.useGravity = false;
        Step();
        Assert.Empty(log.events);
        Assert.Equal(0.5f, s.bounds.extents.X, 4);

        marker.transform.localScale = new Vec3(5, 5, 5);
        // Read before the next step: the bounds must follow the new scale at once.
        Assert.Equal(2.5f, s.bounds.extents.X, 4);
        Step();
        Assert.Equal(new[] { "Enter:item" }, log.events);
    }

    [Fact]
    public void Hooks_reach_the_object_of_the_collider_and_of_its_rigid_body()
    {
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", Vec3.Zero);
        var person = new GameObject("person");
        person.AddComponent<Rigidbody>().isKinematic = true;
        HookLog personLog = person.AddComponent<HookLog>();
        GameObject hit = GameObject.Create("hit", person.transform);
        hit.AddComponent<SphereCollider>().isTrigger = true;
        HookLog hitLog = hit.AddComponent<HookLog>();
        Step();
        // The zone hears of the overlap once, under the name of the collider's object, though the
        // body sits on its parent.
        Assert.Equal(new[] { "Enter:hit" }, zone.events);
        // Both the body's object and the collider's object get the hook, one time each.
        Assert.Equal(new[] { "Enter:zone" }, personLog.events);
        Assert.Equal(new[] { "Enter:zone" }, hitLog.events);
        Assert.Same(person.GetComponent<Rigidbody>(), hit.GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_trigger_without_a_hook_is_met_by_one_with_a_hook_and_keeps_its_pair_when_it_gains_one()
    {
        // A person's hit trigger: its own kinematic body, no hook, so it stays out of the broadphase.
        var person = new GameObject("person");
        person.AddComponent<Rigidbody>().isKinematic = true;
        person.AddComponent<CapsuleCollider>().isTrigger = true;
        HookLog item = PhysicsScene.Trigger<HookLog>("item", new Vec3(0.4f, 0, 0));
        PhysicsWorld world = rt.GetSystem<PhysicsSystem>().World;
        Step();
        Step();
        Assert.Equal(new[] { "Enter:person", "Stay:person" }, item.events);
        // The person's trigger has no hook and counts as passive, yet the item's hook has already
        // met it.
        Assert.Equal(1, world.PassiveCount);
        Assert.True(Phys.Raycast(new Vec3(-3, 0, 0), Vec3.UnitX, out RaycastHit hit, 10f, Phys.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("person", hit.collider.name);
        // The ray starts at -3 and meets the capsule's side at -0.5. The passive trigger must be
        // found by queries too.
        Assert.Equal(2.5f, hit.distance, 3);

        HookLog personLog = person.AddComponent<HookLog>();
        Step();
        Assert.Equal(new[] { "Enter:person", "Stay:person", "Stay:person" }, item.events);
        // The pair existed before the hook was added, so the person's first event is a stay and
        // not a second enter.
        Assert.Equal(new[] { "Stay:item" }, personLog.events);
        Assert.Equal(0, world.PassiveCount);
    }

    [Fact]
    public void A_walking_hit_trigger_meets_a_zone_on_the_same_steps_whether_it_has_a_hook_or_not()
    {
        // Without a hook the walker is nothing Jitter could feel and is placed after each step rather
        // than moved through it; with one it moves as a kinematic body. The zones must not tell them apart.
        var walkers = new Rigidbody[2];
        var zones = new HookLog[2];
        // Two equal lanes, 10 units apart in Z so that they never touch; only the walker of lane 1
        // gets a hook.
        for (int lane = 0; lane < 2; lane++)
        {
            var walker = new GameObject("walker" + lane);
            walker.transform.position = new Vec3(-3, 0, lane * 10);
            walkers[lane] = walker.AddComponent<Rigidbody>();
            walkers[lane].isKinematic = true;
            walker.AddComponent<CapsuleCollider>().isTrigger = true;
            zones[lane] = PhysicsScene.Trigger<HookLog>("zone" + lane, new Vec3(0, 0, lane * 10), kinematicBody: false);
        }

        walkers[1].gameObject.AddComponent<HookLog>();
        var counts = new List<(int, int)>();
        for (int i = 0; i < 70; i++)
        {
            for (int lane = 0; lane < 2; lane++)
            {
                walkers[lane].transform.position = new Vec3(-3 + (i + 1) * 0.1f, 0, lane * 10);
            }

            Step();
            // Counts are kept for every step, so an event that comes one step late in one lane
            // fails even if the totals agree in the end.
            counts.Add((zones[0].events.Count, zones[1].events.Count));
            if (walkers[0].transform.position.X < 0)
            {
                // Queries after the step find the walker where it was put, in front of the zone.
                Assert.True(Phys.Raycast(new Vec3(-6, 0, 0), Vec3.UnitX, out RaycastHit hit, 20f, Phys.AllLayers, QueryTriggerInteraction.Collide));
                Assert.Equal(walkers[0].transform.position.X - 0.5f, hit.point.X, 3);
            }
        }

        Assert.All(counts, c => Assert.Equal(c.Item1, c.Item2));
        Assert.Equal(zones[1].events.Select(e => e.Replace("walker1", "walker0", StringComparison.Ordinal)), zones[0].events);
        Assert.Equal("Exit:walker0", zones[0].events[^1]);
    }

    [Fact]
    public void Callbacks_come_in_the_order_of_the_colliders_creation()
    {
        // The zone covers all six boxes, which stand from -1 to 0.5, so they enter in the same
        // step and only the reporting order is tested.
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", Vec3.Zero, radius: 3f);
        for (int i = 0; i < 6; i++)
        {
            PhysicsScene.Box("b" + i, new Vec3(i * 0.3f - 1, 0, 0), kinematic: true);
        }

        Step();
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Enter:b" + i), zone.events);
    }

    [Fact]
    public void A_falling_box_reports_its_landing_with_an_upward_normal()
    {
        BoxCollider floor = PhysicsScene.Floor();
        HookLog floorLog = floor.gameObject.AddComponent<HookLog>();
        Rigidbody box = PhysicsScene.Box("box", new Vec3(0, 2, 0));
        HookLog boxLog = box.gameObject.AddComponent<HookLog>();
        rt.AdvanceSeconds(2f);

        // Exactly one entry, though the box lies on the floor for much of the two seconds:
        // continued contact is not reported again.
        Assert.Equal(new[] { "Hit:Floor" }, boxLog.events);
        Assert.Equal(new[] { "Hit:box" }, floorLog.events);
        // Each side gets the normal pointing towards itself: up for the box, down for the floor.
        Assert.Equal(1f, boxLog.lastNormal.Y, 2);
        Assert.Equal(-1f, floorLog.lastNormal.Y, 2);
        // The floor has a collider but no rigid body, so the box is handed null, while the floor
        // is handed the box's body.
        Assert.Null(boxLog.lastBody);
        Assert.Same(box, floorLog.lastBody);
    }

    [Fact]
    public void A_collision_report_keeps_nothing_alive_once_its_objects_are_destroyed()
    {
        PhysicsScene.Floor();
        WeakReference box = LandAndDestroyABox();
        // Gives the engine frames in which to finish the destruction and to let go of the last
        // collision report.
        rt.AdvanceFrames(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes objects that were held until their finalizers had run.
        GC.Collect();
        Assert.False(box.IsAlive, "the destroyed box is still reachable");
    }

    // In a method of its own, so no local of the test keeps the box.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference LandAndDestroyABox()
    {
        Rigidbody box = PhysicsScene.Box("box", new Vec3(0, 2, 0));
        HookLog log = box.gameObject.AddComponent<HookLog>();
        rt.AdvanceSeconds(2f);
        Assert.Equal(new[] { "Hit:Floor" }, log.events);
        log.lastBody = null;
        EngineObject.Destroy(box.gameObject);
        return new WeakReference(box.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Ray_casts_see_colliders_of_the_scene_at_once_and_skip_triggers_unless_asked()
    {
        PhysicsScene.Trigger<HookLog>("zone", new Vec3(0, 0, 2));
        Rigidbody box = PhysicsScene.Box("box", new Vec3(0, 0, 6), kinematic: true, layer: 5);
        // No step has run since the box was made. The ray passes through the zone at Z = 2, skips
        // it as a trigger, and hits the box's near face at 5.5, which is 8.5 from the start at -3.
        Assert.True(Phys.Raycast(Vec3.Zero - new Vec3(0, 0, 3), Vec3.UnitZ, out RaycastHit hit, 20f, Phys.AllLayers));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(box, hit.rigidbody);
        Assert.Equal(8.5f, hit.distance, 3);
        Assert.Equal(new Vec3(0, 0, 5.5f), hit.point);
        Assert.Equal(-Vec3.UnitZ, hit.normal);

        Assert.True(Phys.Raycast(new Vec3(0, 0, -3), Vec3.UnitZ, out hit, 20f, Phys.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.collider.name);
        // The mask holds every layer but 5, which removes the box, and the zone is skipped by
        // default, so nothing is left to hit.
        Assert.False(Phys.Raycast(new Vec3(0, 0, -3), Vec3.UnitZ, 20f, ~(1 << 5)));
    }
}
