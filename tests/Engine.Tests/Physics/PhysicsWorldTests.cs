/*
 * Drives PhysicsWorld directly and checks layers, trigger phases, the order of the body list and
 * ray casts. xunit makes a new instance for each test case, so each starts with an empty world and
 * Dispose frees it afterwards. The helpers Floor and Box add a body and then its shape, and Steps
 * repeats the world's step at a fixed 0.02 s. Reports are read straight after a step, because they
 * describe that step alone.
 */
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The world wrapper on its own, without scene objects.</summary>
public sealed class PhysicsWorldTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly PhysicsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The top of the floor is at y = 0, so a unit box at rest has its centre at 0.5.
    /// </summary>
    private PhysicsShape Floor(int layer = 0)
    {
        PhysicsBody floor = world.AddBody(BodyKind.Static, new Vec3(0, -0.5f, 0), Quat.Identity);
        return world.AddShape(floor, ShapeGeometry.Box(new Vec3(40, 1, 40), Vec3.Zero, Quat.Identity), layer: layer);
    }

    private PhysicsBody Box(Vec3 at, int layer = 0, BodyKind kind = BodyKind.Dynamic, bool trigger = false)
    {
        PhysicsBody b = world.AddBody(kind, at, Quat.Identity);
        world.AddShape(b, ShapeGeometry.Box(Vec3.One, Vec3.Zero, Quat.Identity), trigger, layer);
        return b;
    }

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            world.Step(Dt);
        }
    }

    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, -3f)]
    public void A_box_rests_on_the_floor_unless_their_layers_are_switched_off(bool ignore, float belowY)
    {
        Floor(layer: 0);
        PhysicsBody box = Box(new Vec3(0, 2, 0), layer: 8);
        world.Layers.SetIgnore(8, 0, ignore);
        Steps(100);
        if (ignore)
        {
            // 100 steps are 2 s; a box that starts at 2 and meets nothing has long passed -3 by
            // then.
            Assert.True(box.FramePosition.Y < belowY, $"fell to {box.FramePosition.Y}");
            Assert.Empty(world.CollisionReports);
        }
        else
        {
            Assert.InRange(box.FramePosition.Y, 0.45f, 0.55f);
        }
    }

    [Fact]
    public void A_matrix_set_up_again_as_it_was_keeps_the_pairs_it_had()
    {
        Floor(layer: 0);
        PhysicsBody box = Box(new Vec3(0, 2, 0), layer: 8);
        // 1.2 s is enough for the box to fall 1.5 and lie on the floor, so a touching pair exists
        // when the matrix changes.
        Steps(60);

        // What a scene does at each load: every pair off, then its own pairs on again.
        for (int a = 0; a < LayerMatrix.LayerCount; a++)
        {
            for (int b = a; b < LayerMatrix.LayerCount; b++)
            {
                world.Layers.SetIgnore(a, b, true);
            }
        }

        for (int a = 0; a < LayerMatrix.LayerCount; a++)
        {
            for (int b = a; b < LayerMatrix.LayerCount; b++)
            {
                world.Layers.SetIgnore(a, b, false);
            }
        }

        // Counting starts after the matrix calls, so only the step's own allocations on this
        // thread are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Gathering the pairs again makes a table of 128 KB.
        Assert.True(bytes < 32 * 1024, $"{bytes} B allocated");
        // A lost pair would let the box sink through the floor during these steps.
        Steps(30);
        Assert.InRange(box.FramePosition.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Switched_off_layers_never_report_a_trigger_pair()
    {
        world.Layers.SetIgnore(3, 4, true);
        Box(Vec3.Zero, layer: 3, kind: BodyKind.Kinematic, trigger: true);
        Box(new Vec3(0.2f, 0, 0), layer: 4, kind: BodyKind.Kinematic);
        // All three boxes overlap, but this one and the box at 0.2 have no trigger between them,
        // and layers 3 and 4 are barred, which leaves one pair to report.
        Box(new Vec3(-0.2f, 0, 0), layer: 5, kind: BodyKind.Kinematic);
        Steps(3);
        Assert.All(world.OverlappingPairs, p => Assert.True(p.B.Layer == 5 || p.A.Layer == 5));
        // Assert.All passes on an empty list, so this is what proves that the pair of layers 3 and
        // 5 was found.
        Assert.Single(world.OverlappingPairs);
    }

    [Fact]
    public void A_trigger_sweeping_past_a_box_reports_enter_then_stays_then_exit()
    {
        PhysicsBody wall = world.AddBody(BodyKind.Static, Vec3.Zero, Quat.Identity);
        PhysicsShape wallShape = world.AddShape(wall, ShapeGeometry.Box(Vec3.One, Vec3.Zero, Quat.Identity));
        PhysicsBody probe = world.AddBody(BodyKind.Kinematic, new Vec3(-3, 0, 0), Quat.Identity);
        world.AddShape(probe, ShapeGeometry.Sphere(0.5f, Vec3.Zero), isTrigger: true);

        var phases = new List<TriggerPhase>();
        for (int i = 0; i < 60; i++)
        {
            probe.MoveKinematic(new Vec3(-3 + (i + 1) * 0.1f, 0, 0), Quat.Identity, Dt);
            world.Step(Dt);
            foreach (TriggerReport r in world.TriggerReports)
            {
                Assert.Same(wallShape, r.A);
                phases.Add(r.Phase);
            }
        }

        // Centres 1 apart at first touch (x = -1) and last (x = 1): about 20 steps of overlap.
        Assert.Equal(TriggerPhase.Enter, phases[0]);
        Assert.Equal(TriggerPhase.Exit, phases[^1]);
        Assert.All(phases.Skip(1).SkipLast(1), p => Assert.Equal(TriggerPhase.Stay, p));
        // The count takes in the Exit, and its range allows either answer at the steps where the
        // distance is about 1.
        Assert.InRange(phases.Count, 19, 22);
    }

    [Fact]
    public void Removing_a_body_ends_its_trigger_pairs_at_the_next_step()
    {
        PhysicsBody trigger = Box(Vec3.Zero, kind: BodyKind.Kinematic, trigger: true);
        PhysicsBody other = Box(new Vec3(0.3f, 0, 0), kind: BodyKind.Kinematic);
        Steps(2);
        Assert.Equal(TriggerPhase.Stay, Assert.Single(world.TriggerReports).Phase);
        world.RemoveBody(other);
        Steps(1);
        TriggerReport exit = Assert.Single(world.TriggerReports);
        Assert.Equal(TriggerPhase.Exit, exit.Phase);
        // The report still hands out the shape that was removed, so a listener can tell whom it
        // lost.
        Assert.True(exit.B.Removed);
        Steps(1);
        Assert.Empty(world.TriggerReports);
        Assert.False(trigger.Removed);
    }

    [Fact]
    public void Bodies_that_leave_drop_out_of_the_list_in_order_and_one_that_comes_back_joins_at_the_end()
    {
        PhysicsBody a = Box(new Vec3(0, 0, 0));
        PhysicsBody b = Box(new Vec3(3, 0, 0));
        PhysicsBody c = Box(new Vec3(6, 0, 0));
        PhysicsBody d = Box(new Vec3(9, 0, 0));
        // The list begins as a, b, c, d. Parking b and removing c leaves a, d; reviving b gives a,
        // d, b; parking a leaves d, b.
        world.ParkBody(b);
        world.RemoveBody(c);
        world.ReviveBody(b, BodyKind.Dynamic, new Vec3(3, 0, 0), Quat.Identity);
        world.ParkBody(a);
        Assert.Equal(new[] { d, b }, world.Bodies);

        // Left, back, left and back again between two looks: still once, at the end.
        world.ParkBody(d);
        world.ReviveBody(d, BodyKind.Dynamic, new Vec3(9, 0, 0), Quat.Identity);
        world.ParkBody(d);
        world.ReviveBody(d, BodyKind.Dynamic, new Vec3(9, 0, 0), Quat.Identity);
        Steps(1);
        Assert.Equal(new[] { b, d }, world.Bodies);
    }

    /// <summary>
    /// The boxes have faces 0.5 before their centres, so from x = -10 the one at 0 is hit after 9.5
    /// and the one at 5 after 14.5; the sphere's edge at -7.5 gives 2.5. A length of 9.4 falls just
    /// short. The mask ~(1 &lt;&lt; 1) leaves out layer 1, and 0 leaves out all layers. The last
    /// ray starts inside the first box, which is not hit, and finds the second at 4.5.
    /// </summary>
    public static TheoryData<Vec3, Vec3, float, int, bool, int?, float> Rays => new()
    {
        // origin, direction, max distance, mask, triggers, expected shape (index) or none, distance
        { new Vec3(-10, 0, 0), Vec3.UnitX, 100f, -1, false, 0, 9.5f },
        { new Vec3(-10, 0, 0), new Vec3(3, 0, 0), 100f, -1, false, 0, 9.5f },
        { new Vec3(-10, 0, 0), Vec3.UnitX, 9.4f, -1, false, null, 0 },
        { new Vec3(-10, 0, 0), Vec3.UnitX, 100f, ~(1 << 1), false, 1, 14.5f },
        { new Vec3(-10, 0, 0), Vec3.UnitX, 100f, 0, false, null, 0 },
        { new Vec3(-10, 0, 0), Vec3.UnitX, 100f, -1, true, 2, 2.5f },
        { new Vec3(0, 0, 0), Vec3.UnitX, 100f, -1, false, 1, 4.5f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_the_nearest_shape_on_its_mask_within_its_length(Vec3 origin, Vec3 direction, float max, int mask, bool triggers, int? expected, float distance)
    {
        // A box at x = 0 on layer 1, a box at x = 5 on layer 0, a trigger sphere at x = -7 (radius 0.5).
        PhysicsBody a = world.AddBody(BodyKind.Static, Vec3.Zero, Quat.Identity);
        PhysicsBody b = world.AddBody(BodyKind.Kinematic, new Vec3(5, 0, 0), Quat.Identity);
        PhysicsBody c = world.AddBody(BodyKind.Dynamic, new Vec3(-7, 0, 0), Quat.Identity);
        c.UseGravity = false;
        var shapes = new[]
        {
            world.AddShape(a, ShapeGeometry.Box(Vec3.One, Vec3.Zero, Quat.Identity), layer: 1),
            world.AddShape(b, ShapeGeometry.Box(Vec3.One, Vec3.Zero, Quat.Identity), layer: 0),
            world.AddShape(c, ShapeGeometry.Sphere(0.5f, Vec3.Zero), isTrigger: true, layer: 0),
        };

        // No step has run since the shapes were added, so a ray must find them as soon as they are
        // in the world.
        bool hit = world.Raycast(origin, direction, max, mask, triggers, out RayHitData h);
        Assert.Equal(expected.HasValue, hit);
        if (expected is int index)
        {
            Assert.Same(shapes[index], h.Shape);
            Assert.Equal(distance, h.Distance, 3);
            // Distances are in world units whatever the direction's length: (3, 0, 0) must give
            // 9.5 too.
            Assert.Equal(origin + Vec3.Normalize(direction) * distance, h.Point);
            Assert.Equal(-Vec3.UnitX, h.Normal);
        }
    }

    [Fact]
    public void A_ray_sees_a_rotated_offset_capsule_where_it_lies()
    {
        // A capsule along X (radius 0.25, length 2) placed 1 above the origin of a body turned 90 degrees about Y.
        PhysicsBody body = world.AddBody(BodyKind.Static, new Vec3(0, 0, 3), Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2));
        // Axis 0 is X, and the length of 2 counts the round ends, so the capsule spans -1 to 1.
        // The offset lies along the turning axis, so the turn does not change it.
        world.AddShape(body, ShapeGeometry.Capsule(0.25f, 2f, 0, new Vec3(0, 1, 0), Quat.Identity));

        // Turned, the capsule lies along world Z from z = 2 to z = 4 at height 1.
        Assert.True(world.Raycast(new Vec3(0, 1, -5), Vec3.UnitZ, 100, -1, false, out RayHitData h));
        Assert.Equal(7f, h.Distance, 3);
        // The capsule's underside is at 0.75, so a ray at height 0 passes beneath it.
        Assert.False(world.Raycast(new Vec3(0, 0, -5), Vec3.UnitZ, 100, -1, false, out _));
        Assert.True(world.Raycast(new Vec3(5, 1, 3f), -Vec3.UnitX, 100, -1, false, out h));
        Assert.Equal(4.75f, h.Distance, 2);
    }
}
