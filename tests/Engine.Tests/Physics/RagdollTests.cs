/*
 * Drops rag dolls in full Runtime scenes and checks that they fall and stay in one piece, also
 * when their skeleton is switched off, pooled or used again. Tearing is measured as a joint gap:
 * RecordRest stores where each joint's anchor lies in the parent bone, and WorstJointGap later
 * compares where the two bones place that point. RecordRest must therefore run before the first
 * frame that moves the bones. FallFor plays frames and keeps the largest gap seen in any of them.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RagdollTests
{
    /// <summary>
    /// Keyed by joint, in the local space of connectedBody; WorstJointGap throws on a joint that
    /// RecordRest has not seen.
    /// </summary>
    private readonly Dictionary<CharacterJoint, Vec3> restAnchors = new();

    /// <summary>Remembers where each joint's anchor lies in its parent bone.</summary>
    private void RecordRest(RagdollSkeleton skeleton)
    {
        foreach (CharacterJoint j in skeleton.joints)
        {
            restAnchors[j] = j.connectedBody!.transform.InverseTransformPoint(j.transform.TransformPoint(j.anchor));
        }
    }

    /// <summary>Largest distance between a joint's anchor on its bone and the same anchor on the parent bone.</summary>
    private float WorstJointGap(RagdollSkeleton skeleton)
    {
        float worst = 0;
        foreach (CharacterJoint j in skeleton.joints)
        {
            // While the joint holds, both points are the same place in the world. With the bone's
            // at (0, 1, 0) and the parent's at (0, 1.02, 0) the gap is 0.02, within the tests'
            // limit of 0.03.
            Vec3 own = j.transform.TransformPoint(j.anchor);
            Vec3 parent = j.connectedBody!.transform.TransformPoint(restAnchors[j]);
            worst = MathF.Max(worst, Vec3.Distance(own, parent));
        }

        return worst;
    }

    /// <summary>Plays that many frames; the largest joint gap seen.</summary>
    private float FallFor(Runtime rt, RagdollSkeleton skeleton, int frames)
    {
        float worst = 0;
        for (int i = 0; i < frames; i++)
        {
            // The gap is measured after each frame, because a joint may open at the impact and
            // close again before the end.
            rt.AdvanceFrames(1);
            worst = MathF.Max(worst, WorstJointGap(skeleton));
        }

        return worst;
    }

    [Fact]
    public void A_dropped_rag_doll_comes_to_rest_on_the_floor_without_tearing()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        PhysicsScene.Floor();
        var person = new GameObject("person");
        person.transform.position = new Vec3(0, 1.5f, 0);
        person.transform.rotation = Quat.CreateFromAxisAngle(Vec3.UnitX, 0.6f);
        RagdollSkeleton skeleton = RagdollBuilder.Build(person.transform, height: 1.1f);
        Assert.Equal(11, skeleton.bodies.Count);
        RecordRest(skeleton);
        skeleton.spine.AddForce(new Vec3(1, 1.4f, 0), ForceMode.Impulse);

        float worstGap = 0;
        for (int i = 0; i < 240; i++)
        {
            rt.AdvanceFrames(1);
            worstGap = MathF.Max(worstGap, WorstJointGap(skeleton));
        }

        Assert.True(worstGap < 0.03f, $"a joint opened by {worstGap}");
        foreach (Rigidbody rb in skeleton.bodies)
        {
            Assert.True(rb.velocity.Length() < 0.2f, $"{rb.name} still moves at {rb.velocity}");
            // Each bone's own position must be near the floor, so a doll left standing or sunk
            // below y = 0 is caught.
            Assert.InRange(rb.transform.position.Y, 0f, 0.3f);
        }
    }

    [Fact]
    public void A_skeleton_switched_off_and_on_keeps_its_joints()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        PhysicsScene.Floor();
        var person = new GameObject("person");
        person.transform.position = new Vec3(0, 0.5f, 0);
        RagdollSkeleton skeleton = RagdollBuilder.Build(person.transform);
        skeleton.root.SetActive(false);
        // Transforms can be read on an inactive skeleton, so the rest pose is taken while none of
        // its bodies take part in the simulation.
        RecordRest(skeleton);
        rt.AdvanceSeconds(0.5f);
        Assert.Equal(0, rt.GetSystem<PhysicsSystem>().bodyCount);

        // The person walks off while alive; the skeleton goes with it and falls where it dies.
        person.transform.position = new Vec3(5, 1.5f, 0);
        // Switching on must place the bodies where the person now stands, at x = 5, and not at x =
        // 0 where they were built.
        skeleton.root.SetActive(true);
        float worstGap = FallFor(rt, skeleton, 120);

        Assert.All(skeleton.joints, j => Assert.True(j.isConnected));
        Assert.True(worstGap < 0.03f, $"a joint opened by {worstGap}");
        Assert.InRange(skeleton.hips.transform.position.X, 4f, 6f);
        Assert.InRange(skeleton.hips.transform.position.Y, 0f, 0.4f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_skeleton_built_for_a_pool_falls_on_the_floor_when_in_play(bool builtToPark, bool switchedOffFirst)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        PhysicsScene.Floor();
        Korvel.Engine.Physics.Physics.SyncTransforms();
        var person = new GameObject("person");
        person.transform.position = new Vec3(0, 0.5f, 0);
        RagdollSkeleton skeleton = RagdollBuilder.Build(person.transform);
        RecordRest(skeleton);
        if (builtToPark)
        {
            // The case (true, false) syncs for parking and then leaves the skeleton on; it must
            // fall and keep its joints just the same.
            Korvel.Engine.Physics.Physics.SyncTransformsToPark();
        }
        else
        {
            Korvel.Engine.Physics.Physics.SyncTransforms();
        }

        // A pool switches it off at once; left on, it must get its shapes at the next step all the same.
        if (switchedOffFirst)
        {
            skeleton.root.SetActive(false);
            rt.AdvanceSeconds(0.2f);
            person.transform.position = new Vec3(3, 1.5f, 0);
            skeleton.root.SetActive(true);
        }

        float worstGap = FallFor(rt, skeleton, 120);

        Assert.All(skeleton.joints, j => Assert.True(j.isConnected));
        Assert.True(worstGap < 0.03f, $"a joint opened by {worstGap}");
        // The person stays at x = 0, or stands at x = 3 if the skeleton was switched off, and the
        // hips may land up to 1 to either side.
        Assert.InRange(skeleton.hips.transform.position.X, switchedOffFirst ? 2f : -1f, switchedOffFirst ? 4f : 1f);
        Assert.InRange(skeleton.hips.transform.position.Y, 0f, 0.4f);
    }

    [Fact]
    public void A_skeleton_used_again_elsewhere_falls_there_on_the_same_bodies_and_is_let_go_when_destroyed()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        PhysicsScene.Floor();
        var first = new GameObject("first");
        first.transform.position = new Vec3(0, 0.5f, 0);
        RagdollSkeleton skeleton = RagdollBuilder.Build(first.transform);
        RecordRest(skeleton);
        // Local poses are kept before the fall, because by the time the skeleton is handed on its
        // bones lie as they fell.
        var rest = new List<(Vec3 Position, Quat Rotation)>();
        foreach (Rigidbody rb in skeleton.bodies)
        {
            rest.Add((rb.transform.localPosition, rb.transform.localRotation));
        }

        rt.AdvanceSeconds(2f);
        Jitter2.World jitter = rt.GetSystem<PhysicsSystem>().World.JWorld;
        int jitterBodies = jitter.RigidBodies.Count;

        // A pool takes the fallen skeleton back, and hands it in its rest pose to the next person.
        skeleton.root.SetActive(false);
        var second = new GameObject("second");
        second.transform.position = new Vec3(-6, 1f, 3);
        // Passing false keeps the root's local pose instead of its world pose, so the skeleton
        // moves to the second person.
        skeleton.root.transform.SetParent(second.transform, false);
        for (int i = 0; i < skeleton.bodies.Count; i++)
        {
            skeleton.bodies[i].transform.localPosition = rest[i].Position;
            skeleton.bodies[i].transform.localRotation = rest[i].Rotation;
        }

        skeleton.root.SetActive(true);
        float worstGap = FallFor(rt, skeleton, 120);

        // Switching off and on must neither add nor lose bodies in Jitter's world.
        Assert.Equal(jitterBodies, jitter.RigidBodies.Count);
        Assert.All(skeleton.joints, j => Assert.True(j.isConnected));
        Assert.True(worstGap < 0.03f, $"a joint opened by {worstGap}");
        Assert.InRange(skeleton.hips.transform.position.X, -7f, -5f);
        Assert.InRange(skeleton.hips.transform.position.Y, 0f, 0.4f);

        skeleton.root.SetActive(false);
        EngineObject.Destroy(skeleton.root);
        // The frame lets the destruction take effect before the bodies are counted.
        rt.AdvanceFrames(1);
        Assert.Equal(jitterBodies - skeleton.bodies.Count, jitter.RigidBodies.Count);
    }
}
