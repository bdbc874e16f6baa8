using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SyncLaneTests
{
    [Fact]
    public void A_crowd_synced_by_several_lanes_meets_the_world_where_one_lane_puts_it()
    {
        (List<ulong> one, List<string> oneHooks) = Run(1);
        (List<ulong> four, List<string> fourHooks) = Run(4);

        Assert.Equal(one.Count, four.Count);
        for (int i = 0; i < one.Count; i++)
        {
            Assert.True(one[i] == four[i], $"frame {i} differs");
        }

        Assert.Contains("Enter:hit318", oneHooks);
        Assert.Equal(oneHooks, fourHooks);
    }

    // Enough resting hit capsules for the lanes to share the sync, each under a person walking in a moving
    // crowd, with a zone that listens; some persons jump (a teleport, left to the frame's thread), a rag
    // doll falls (bodies under bodies, tied by joints) and is pushed, and a capsule grows into the zone. A digest of every body's place in the
    // world each frame, and the zone's hooks.
    private static (List<ulong> Digests, List<string> Hooks) Run(int threads)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 3, LogToConsole = false, Threads = threads });
        PhysicsScene.Floor();
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", new Vec3(0, 0.5f, 0), radius: 3f);
        var crowd = new GameObject("crowd");
        var persons = new List<Transform>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 600; i++)
        {
            var person = new GameObject("person" + i);
            person.transform.SetParent(crowd.transform);
            person.transform.localPosition = new Vec3((i % 30) - 15f, 0f, (i / 30) - 10f);
            var hit = new GameObject("hit" + i);
            hit.transform.SetParent(person.transform);
            hit.transform.localPosition = new Vec3(0f, 0.5f, 0f);
            CapsuleCollider capsule = hit.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            Rigidbody rb = hit.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            persons.Add(person.transform);
            bodies.Add(rb);
        }

        var fallen = new GameObject("fallen");
        fallen.transform.position = new Vec3(4f, 1.5f, 4f);
        RagdollSkeleton skeleton = RagdollBuilder.Build(fallen.transform, height: 1.1f);
        bodies.AddRange(skeleton.bodies);

        var digests = new List<ulong>();
        for (int frame = 0; frame < 90; frame++)
        {
            crowd.transform.localPosition = new Vec3(0.05f * frame, 0f, 0f);
            for (int i = frame % 3; i < persons.Count; i += 3)
            {
                persons[i].localRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, 0.01f * (frame + i));
            }

            if (frame % 20 == 5)
            {
                persons[frame].localPosition += new Vec3(0f, 0f, 6f);
            }

            if (frame is >= 20 and < 40)
            {
                // A push is applied at the next step's sync.
                skeleton.spine.AddForce(new Vec3(30f, 0f, 10f));
            }

            if (frame == 30)
            {
                // Just outside the zone, until it grows.
                bodies[318].transform.localScale = new Vec3(4f);
            }

            rt.Frame(1f / 60f);
            ulong h = BitDigest.Start;
            foreach (Rigidbody rb in bodies)
            {
                PhysicsBody b = rb.body!;
                h = BitDigest.Mix(h, b.FramePosition);
                h = BitDigest.Mix(h, Vec3.Transform(Vec3.UnitX, b.FrameRotation));
                h = BitDigest.Mix(h, (uint)rb.transform.version);
            }

            digests.Add(h);
        }

        return (digests, zone.events);
    }
}
