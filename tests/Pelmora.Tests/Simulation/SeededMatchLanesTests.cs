/*
 * Plays one seeded match to its end on one thread and again on three, and requires equal result
 * lines and equal digests of placements and poses. Play lets a MatchRunner drive the level and
 * hashes each frame through the Mix overloads. It also checks that some left hand was really
 * guided by a goal, because without that the comparison would say nothing about hand goals.
 */
using Korvel.Engine;
using Korvel.Engine.Animation;
using Korvel.Pelmora;
using Korvel.Pelmora.Batch;
using Korvel.Pelmora.Levels;

namespace Pelmora.Tests.Simulation;

/// <summary>The work crew changes nothing a match can see: one lane and several play the same match to the bit.</summary>
public sealed class SeededMatchLanesTests
{
    private static readonly string Standard = Path.Combine(LevelResourceProvider.DefaultFolder, "Standard");

    [Fact]
    public void A_seeded_match_on_one_lane_and_on_several_gives_the_same_poses_every_frame_and_the_same_result()
    {
        (List<ulong> oneFrames, string oneResult) = Play(threads: 1);
        (List<ulong> crewFrames, string crewResult) = Play(threads: 3);

        // The result line goes first, so a different outcome is reported as such before any frame
        // is compared.
        Assert.Equal(oneResult, crewResult);
        Assert.Equal(oneFrames.Count, crewFrames.Count);
        for (int i = 0; i < oneFrames.Count; i++)
        {
            Assert.True(oneFrames[i] == crewFrames[i], $"frame {i} differs");
        }
    }

    // The autoplay brain plays the level to its end; each frame, a digest of every person's placement
    // and every bone of its pose, local and in object space.
    private static (List<ulong> frames, string result) Play(int threads)
    {
        using var game = new GameFixture(Standard, seed: 4, debugLog: false, matchSeconds: 25f, threads: threads);
        using var runner = new MatchRunner(game.Runtime, new MatchRunnerOptions { Matches = 1 });
        runner.Begin();
        var frames = new List<ulong>();
        bool reached = false;
        do
        {
            game.Runtime.Frame(MatchRunner.FrameSeconds);
            PL_MainController? mc = runner.CurrentMain;
            // Without a controller there is nothing to hash, but AfterFrame still runs in the loop
            // condition. Such frames add no digest, so the index in a failure message counts only
            // frames that had a controller.
            if (mc is null)
            {
                continue;
            }

            ulong h = 14695981039346656037UL;
            List<PL_Person> persons = mc.personsController.persons;
            for (int p = 0; p < persons.Count; p++)
            {
                PL_Person person = persons[p];
                h = Mix(h, person.transform.position);
                AnimatorPose pose = person.animator.animator.pose;
                // Once true it stays true: one person with a left-hand weight above zero in one
                // frame is enough.
                reached |= person.animator.animator.GetIKPositionWeight(AvatarIKGoal.LeftHand) > 0f;
                for (int b = 0; b < Skeleton.BoneCount; b++)
                {
                    // Local rotations and object-space results are both mixed in, so a fault in
                    // combining the bones shows even when the local pose agrees.
                    h = Mix(h, pose.GetLocalRotation((HumanBone)b));
                    h = Mix(h, pose.ModelRotations[b]);
                    h = Mix(h, pose.ModelPositions[b]);
                }
            }

            frames.Add(h);
        }
        while (!runner.AfterFrame());

        Assert.True(reached, "no person reached for a carried item, so no hand goal was checked");
        return (frames, runner.Results[0].Line);
    }

    /// <summary>
    /// X, Y and Z go through the vector overload and W follows. A quaternion and its negative are
    /// the same turn but hash differently, so the runs must agree in sign as well.
    /// </summary>
    private static ulong Mix(ulong h, Quat q) => Mix(Mix(h, new Vec3(q.X, q.Y, q.Z)), BitConverter.SingleToUInt32Bits(q.W));

    private static ulong Mix(ulong h, Vec3 v) => Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    /// <summary>
    /// Xor comes before the multiply, which makes the digest depend on the order of the values;
    /// both runs must visit persons and bones in the same order.
    /// </summary>
    private static ulong Mix(ulong h, uint bits) => (h ^ bits) * 1099511628211UL;
}
