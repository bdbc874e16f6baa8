/*
 * Checks bodies whose separateWorld number puts them in a physics world apart from the shared one.
 * They must still rest on the scene's static colliders and be found by rays, yet raise no hooks,
 * and a joint must hold only inside one world. Rag dolls from DropSkeleton are the usual load, and
 * Lowest tells how far they have sunk. Each test creates its runtime before it builds the scene,
 * and the results must not depend on the number of threads.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SeparateWorldTests
{
    /// <summary>
    /// Builds a rag doll tilted about X by an angle in radians and puts all its bodies in the same
    /// world before any frame runs. A body left behind would break its joints, since a joint
    /// connects only bodies of one world.
    /// </summary>
    private static RagdollSkeleton DropSkeleton(string name, Vec3 at, int separateWorld, float tilt = 0.6f)
    {
        var person = new GameObject(name);
        person.transform.position = at;
        person.transform.rotation = Quat.CreateFromAxisAngle(Vec3.UnitX, tilt);
        RagdollSkeleton skeleton = RagdollBuilder.Build(person.transform, height: 1.1f);
        foreach (Rigidbody rb in skeleton.bodies)
        {
            rb.separateWorld = separateWorld;
        }

        return skeleton;
    }

    /// <summary>
    /// Height of the lowest body's centre, not of its surface, so a skeleton at rest reads a little
    /// above the floor. With no bodies it would return float.MaxValue.
    /// </summary>
    private static float Lowest(RagdollSkeleton skeleton)
    {
        float lowest = float.MaxValue;
        foreach (Rigidbody rb in skeleton.bodies)
        {
            lowest = MathF.Min(lowest, rb.transform.position.Y);
        }

        return lowest;
    }

    /// <summary>
    /// World numbers run from 0 to SeparateWorlds; the cases take both ends and the first separate
    /// world.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Korvel.Engine.Physics.Physics.SeparateWorlds)]
    public void A_rag_doll_in_any_world_comes_to_rest_on_the_shared_floor_and_a_ray_finds_its_bones(int world)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false, Threads = 4 });
        BoxCollider floor = PhysicsScene.Floor();
        RagdollSkeleton skeleton = DropSkeleton("person", new Vec3(0, 1.5f, 0), world);
        skeleton.spine.AddForce(new Vec3(1, 1.4f, 0), ForceMode.Impulse);

        rt.AdvanceFrames(240);

        foreach (Rigidbody rb in skeleton.bodies)
        {
            // A small limit rather than zero, as a settled rag doll may keep a slight residual
            // motion.
            Assert.True(rb.velocity.Length() < 0.2f, $"{rb.name} still moves at {rb.velocity}");
            Assert.InRange(rb.transform.position.Y, 0f, 0.3f);
        }

        // Straight down onto the hips: the bone is hit before the floor, and the floor only once.
        Vec3 hips = skeleton.hips.transform.position;
        Assert.True(Korvel.Engine.Physics.Physics.Raycast(hips + new Vec3(0, 3, 0), -Vec3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(skeleton.hips.gameObject, hit.collider.gameObject);
        // A spot well away from the skeleton, where only the floor can be hit. The hit must name
        // the scene's own collider object, whichever world the skeleton is in.
        Assert.True(Korvel.Engine.Physics.Physics.Raycast(new Vec3(5, 3, 5), -Vec3.UnitY, out RaycastHit ground, 10f));
        Assert.Same(floor, ground.collider);
    }

    [Fact]
    public void Skeletons_spread_over_the_worlds_end_the_same_on_one_thread_and_on_four()
    {
        // Each call builds the whole scene anew with the same seed, so the thread count is the
        // only difference between two runs.
        static List<Vec3> Run(int threads)
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = 3, LogToConsole = false, Threads = threads });
            PhysicsScene.Floor();
            var skeletons = new List<RagdollSkeleton>();
            for (int i = 0; i < 8; i++)
            {
                // Two rows of four, a unit apart, each skeleton higher and more tilted than the
                // one before. The integer division picks the row: i = 5 gives X = -0.5, Y = 3 and
                // Z = 0.5. The remainder spreads them over all worlds, 0 included.
                RagdollSkeleton s = DropSkeleton("person" + i, new Vec3((i % 4) - 1.5f, 1.5f + (0.3f * i), (i / 4) - 0.5f), i % (Korvel.Engine.Physics.Physics.SeparateWorlds + 1), 0.2f * i);
                s.spine.AddForce(new Vec3(1.5f - (0.4f * i), 1f, 0.3f * i), ForceMode.Impulse);
                skeletons.Add(s);
            }

            rt.AdvanceFrames(150);
            var positions = new List<Vec3>();
            foreach (RagdollSkeleton s in skeletons)
            {
                foreach (Rigidbody rb in s.bodies)
                {
                    positions.Add(rb.transform.position);
                    // Records the rotation as the direction it gives the X axis, so that it fits
                    // in the same list of vectors.
                    positions.Add(Vec3.Transform(Vec3.UnitX, rb.transform.rotation));
                }
            }

            return positions;
        }

        List<Vec3> one = Run(1);
        List<Vec3> four = Run(4);

        // Compared element by element without tolerance, so even a small drift caused by thread
        // scheduling fails.
        Assert.Equal(one, four);
        Assert.Contains(one, p => p.Y < 0.3f);
    }

    [Fact]
    public void The_statics_a_separate_world_meets_follow_the_shared_ones_as_they_move_and_go()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        BoxCollider floor = PhysicsScene.Floor();
        RagdollSkeleton skeleton = DropSkeleton("person", new Vec3(0, 1.2f, 0), 2, tilt: 1.4f);
        rt.AdvanceFrames(180);
        Assert.InRange(Lowest(skeleton), -0.05f, 0.3f);

        floor.transform.position += new Vec3(0, -1, 0);
        rt.AdvanceFrames(180);
        // The earlier range moved down by the same one unit as the floor. The skeleton had time to
        // settle before the move, so losing its support must set it moving again.
        Assert.InRange(Lowest(skeleton), -1.05f, -0.7f);

        floor.gameObject.SetActive(false);
        rt.AdvanceFrames(60);
        // With the floor gone, 60 frames of fall cover several units from about -1, far past -2.
        Assert.True(Lowest(skeleton) < -2f, $"the skeleton still lies at {Lowest(skeleton)}");
    }

    [Fact]
    public void A_body_in_a_separate_world_raises_no_collision_or_trigger_hook()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        HookLog floorLog = PhysicsScene.Floor().gameObject.AddComponent<HookLog>();
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", new Vec3(3, 0.5f, 0), radius: 1f);
        Rigidbody shared = PhysicsScene.Box("shared", new Vec3(-3, 1, 0));
        Rigidbody apart = PhysicsScene.Box("apart", new Vec3(3, 1, 0));
        apart.separateWorld = 1;

        rt.AdvanceFrames(90);

        // The shared box proves that the floor's log does record hits, so the missing entry for
        // the other box means something.
        Assert.Contains("Hit:shared", floorLog.events);
        Assert.DoesNotContain("Hit:apart", floorLog.events);
        // Matches on the name alone, so an enter, a stay or an exit would fail alike.
        Assert.DoesNotContain(zone.events, e => e.EndsWith(":apart", StringComparison.Ordinal));

        // It still lies on the floor: it meets the shared world's statics.
        Assert.InRange(apart.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_joint_holds_only_while_its_two_bodies_are_in_one_world()
    {
        // Two frames hold a fixed step each time.
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        RagdollSkeleton skeleton = DropSkeleton("person", new Vec3(0, 1.5f, 0), 1);
        rt.AdvanceFrames(2);
        CharacterJoint neck = skeleton.joints[1];
        Assert.True(neck.isConnected);

        skeleton.head.separateWorld = 2;
        // The joint is checked only after frames have run, because the change of world need not
        // show before a step.
        rt.AdvanceFrames(2);
        Assert.False(neck.isConnected);

        skeleton.head.separateWorld = 1;
        rt.AdvanceFrames(2);
        // The same joint object connects again once both bodies share a world; it is not rebuilt.
        Assert.True(neck.isConnected);
    }
}
