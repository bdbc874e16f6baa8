/*
 * Simulates the same crowd of ragdolls once with one thread and once with four, and requires equal
 * digests for every frame. Run builds the scene, steps it 120 frames and returns one digest per
 * frame. The test compares the two lists in order, so the index in a failure message is the first
 * frame where the runs part.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class WriteBackLaneTests
{
    [Fact]
    public void A_wave_of_rag_dolls_placed_by_several_lanes_lies_where_one_lane_puts_it()
    {
        List<ulong> one = Run(1);
        List<ulong> four = Run(4);

        Assert.Equal(one.Count, four.Count);
        for (int i = 0; i < one.Count; i++)
        {
            Assert.True(one[i] == four[i], $"frame {i} differs");
        }
    }

    // Enough skeletons for the lanes to share a depth's write-back (their bones lie at one depth), under a
    // parent made dirty before every frame, spread over the worlds; a digest of every bone each frame.
    private static List<ulong> Run(int threads)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 3, LogToConsole = false, Threads = threads });
        PhysicsScene.Floor();
        var crowd = new GameObject("crowd");
        var bones = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            var person = new GameObject("person" + i);
            person.transform.SetParent(crowd.transform);
            // Six people stand in a row: i = 0 starts at (-2.5, 1.5, -2) and i = 29 at (2.5, 4.4,
            // 2). The integer division i / 6 picks the row.
            person.transform.position = new Vec3((i % 6) - 2.5f, 1.5f + (0.1f * i), (i / 6) - 2f);
            person.transform.rotation = Quat.CreateFromAxisAngle(Vec3.UnitX, 0.1f * i);
            RagdollSkeleton s = RagdollBuilder.Build(person.transform, height: 1.1f);
            foreach (Rigidbody rb in s.bodies)
            {
                // The remainder runs from 0 to SeparateWorlds inclusive, and all bones of one
                // person get the same value.
                rb.separateWorld = i % (Korvel.Engine.Physics.Physics.SeparateWorlds + 1);
                bones.Add(rb);
            }

            s.spine.AddForce(new Vec3(1.5f - (0.1f * i), 1f, 0.05f * i), ForceMode.Impulse);
        }

        var digests = new List<ulong>();
        for (int frame = 0; frame < 120; frame++)
        {
            crowd.transform.localPosition = Vec3.Zero;
            rt.Frame(1f / 60f);
            ulong h = BitDigest.Start;
            foreach (Rigidbody rb in bones)
            {
                h = BitDigest.Mix(h, rb.transform.position);
                h = BitDigest.Mix(h, Vec3.Transform(Vec3.UnitX, rb.transform.rotation));
                // With the version mixed in, runs that agree on the pose but not on the version
                // count still differ.
                h = BitDigest.Mix(h, (uint)rb.transform.version);
            }

            digests.Add(h);
        }

        return digests;
    }
}
