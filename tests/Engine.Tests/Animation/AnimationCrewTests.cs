/*
 * Plays the same scripted crowd twice, once with one thread and once with three, and compares the
 * results bit by bit. Play builds a Runtime and its persons, changes triggers and speeds between
 * frames, and returns the poses as raw float bits along with a log of the hook calls. The Recorder
 * hooks fill that log and also set hand goals, so the comparison covers the IK pass as well as the
 * sampled motion. The two runs follow one another, and the first Runtime is disposed before the
 * second is built.
 */
using Korvel.Engine;
using Korvel.Engine.Animation;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Engine.Tests.Animation;

public sealed class AnimationCrewTests
{
    /// <summary>Notes when and where its hook runs; every third person reaches for a point that moves.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Play fills these fields right after AddComponent, before the first frame can call the
        /// hook. The calls list is shared by the whole crowd and has no lock, so it relies on the
        /// hooks running one after another.
        /// </summary>
        public Animator animator = null!;
        public List<(int person, int thread)> calls = null!;
        public int id;

        protected override void OnAnimatorIK(int layerIndex)
        {
            calls.Add((id, Environment.CurrentManagedThreadId));
            if (id % 3 != 0)
            {
                return;
            }

            Vec3 at = transform.position + new Vec3(MathF.Sin(Time.time * 3f + id), 1.5f, 0.5f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, at);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.RightHand, at);
            // Odd ids reach fully and even ids halfway: person 3 gets 1, person 6 gets 0.5.
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f + (id % 2) * 0.5f);
        }
    }

    private const int Persons = 700;

    [Fact]
    public void Poses_on_several_lanes_match_one_lane_to_the_bit_and_the_hooks_run_in_order_on_the_frames_thread()
    {
        (List<uint> onePose, List<(int, int)> oneCalls) = Play(threads: 1);
        (List<uint> crewPose, List<(int, int)> crewCalls) = Play(threads: 3);

        // The lists hold bit patterns, so even a last-digit rounding difference fails; no
        // tolerance applies.
        Assert.Equal(onePose, crewPose);
        Assert.Equal(oneCalls.Count, crewCalls.Count);
        int self = Environment.CurrentManagedThreadId;
        for (int i = 0; i < crewCalls.Count; i++)
        {
            // Ids are compared by position, so the same hooks in another order would fail too.
            Assert.Equal(oneCalls[i].Item1, crewCalls[i].Item1);
            Assert.Equal(self, crewCalls[i].Item2);
        }
    }

    // Every bone of every person after each frame, with triggers and speeds changing on the way.
    private static (List<uint> pose, List<(int, int)> calls) Play(int threads)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 5, LogToConsole = false, Threads = threads });
        var calls = new List<(int, int)>();
        var animators = new Animator[Persons];
        for (int i = 0; i < Persons; i++)
        {
            var go = new GameObject("person" + i);
            go.transform.position = new Vec3(i % 30, 0f, i / 30);
            go.transform.rotation = VecMath.FromEuler(new Vec3(0f, i * 7f, 0f));
            animators[i] = go.AddComponent<Animator>();
            Recorder r = go.AddComponent<Recorder>();
            (r.animator, r.calls, r.id) = (animators[i], calls, i);
        }

        var pose = new List<uint>();
        for (int frame = 0; frame < 40; frame++)
        {
            // A fifth of the crowd changes per frame. Person 7 is touched on frames 2, 7, 12 and
            // so on, getting Run, then Idle, then Run, at speed 0.5 + 3 * 0.25 = 1.25.
            for (int i = frame % 5; i < Persons; i += 5)
            {
                animators[i].SetTrigger(frame % 2 == 0 ? "Run" : "Idle");
                animators[i].speed = 0.5f + (i % 4) * 0.25f;
            }

            rt.Frame(1f / 60f);
            for (int i = 0; i < Persons; i++)
            {
                AnimatorPose p = animators[i].pose;
                for (int b = 0; b < Skeleton.BoneCount; b++)
                {
                    // Each bone adds eleven values in a fixed order: local rotation, model
                    // rotation, model position.
                    AddBits(pose, p.GetLocalRotation((HumanBone)b));
                    AddBits(pose, p.ModelRotations[b]);
                    Vec3 at = p.ModelPositions[b];
                    pose.Add(BitConverter.SingleToUInt32Bits(at.X));
                    pose.Add(BitConverter.SingleToUInt32Bits(at.Y));
                    pose.Add(BitConverter.SingleToUInt32Bits(at.Z));
                }
            }
        }

        return (pose, calls);
    }

    private static void AddBits(List<uint> into, Quat q)
    {
        into.Add(BitConverter.SingleToUInt32Bits(q.X));
        into.Add(BitConverter.SingleToUInt32Bits(q.Y));
        into.Add(BitConverter.SingleToUInt32Bits(q.Z));
        into.Add(BitConverter.SingleToUInt32Bits(q.W));
    }
}
