/*
 * Drives Animator components through a live Runtime and checks state changes, the hand IK pass,
 * freezing and allocations. MakePerson pairs an animator with a Reacher, whose hook counts its
 * calls and sets hand goals while its weight is above zero. Tests change triggers, weights or
 * enabled flags, advance frames, then read the pose; the two allocation tests step the
 * AnimationSystem directly to leave the rest of the frame out of the measurement. Poses are read
 * in the person's own space, and World turns them into world positions where goals are compared.
 */
using Korvel.Engine;
using Korvel.Engine.Animation;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;

namespace Engine.Tests.Animation;

[Collection(AllocationCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so each case gets its own Runtime.
    /// MakePerson passes no runtime along; this field has to exist before it is called.
    /// </summary>
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>Reaches both hands for a point while <see cref="weight"/> is above zero, as a carrying person does.</summary>
    private sealed class Reacher : Behaviour
    {
        public Animator animator = null!;
        public Vec3 goal;
        public float weight;
        public int calls;

        protected override void OnAnimatorIK(int layerIndex)
        {
            // Counted before the weight test, so the number shows that the hook ran even when it
            // sets no goal.
            calls++;
            if (weight <= 0f)
            {
                return;
            }

            animator.SetIKPosition(AvatarIKGoal.LeftHand, goal);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, weight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, goal);
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, weight);
        }
    }

    private static (Animator animator, Reacher reacher) MakePerson(Vec3 position, float yaw)
    {
        var go = new GameObject("person");
        go.transform.position = position;
        go.transform.rotation = VecMath.FromEuler(new Vec3(0, yaw, 0));
        var animator = go.AddComponent<Animator>();
        var reacher = go.AddComponent<Reacher>();
        reacher.animator = animator;
        return (animator, reacher);
    }

    /// <summary>
    /// The pose is relative to the person, so the person's transform has to be applied before
    /// comparing with a world goal.
    /// </summary>
    private static Vec3 World(Animator a, HumanBone bone) => a.transform.TransformPoint(a.pose.GetModelPosition(bone));

    private static float ForearmBendDegrees(Animator a)
    {
        // For a turn about X alone, q.X is the sine of half the angle, so doubling the arcsine
        // gives the signed bend. A harder forearm bend is more negative: q.X = -0.5 reads as -60
        // degrees.
        Quat q = a.pose.GetLocalRotation(HumanBone.LeftForearm);
        return 2f * MathF.Asin(q.X) * 180f / MathF.PI;
    }

    [Fact]
    public void Triggers_switch_between_idle_and_run_with_a_cross_fade()
    {
        (Animator a, _) = MakePerson(Vec3.Zero, 0f);
        rt.AdvanceFrames(2);
        Assert.Equal("Idle", a.currentState.name);
        float idleBend = ForearmBendDegrees(a);

        a.SetTrigger("Run");
        rt.AdvanceFrames(5);
        // The current state is already the target while the fade still runs, so the name alone
        // does not show that the pose has arrived.
        Assert.Equal("Run", a.currentState.name);
        Assert.True(a.isInTransition);
        float fading = ForearmBendDegrees(a);

        rt.AdvanceSeconds(0.15f);
        Assert.False(a.isInTransition);
        float runBend = ForearmBendDegrees(a);

        // Forearms hang nearly straight when idle and bend hard when running; mid-fade lies between.
        Assert.True(runBend < fading && fading < idleBend, $"idle {idleBend}, fading {fading}, run {runBend}");
        Assert.False(a.IsTriggerSet("Run"));

        // A trigger can be set by hash as well as by name; this takes the hash path back to Idle.
        a.SetTrigger(Animator.StringToHash("Idle"));
        rt.AdvanceSeconds(0.3f);
        Assert.Equal("Idle", a.currentState.name);
        Assert.Equal(idleBend, ForearmBendDegrees(a), 3);
    }

    [Fact]
    public void A_reset_trigger_does_not_fire_and_a_trigger_for_the_playing_state_is_used_up()
    {
        (Animator a, _) = MakePerson(Vec3.Zero, 0f);
        a.SetTrigger("Run");
        // No frame runs between set and reset, so the animator has had no chance to use the
        // trigger.
        a.ResetTrigger("Run");
        rt.AdvanceFrames(2);
        Assert.Equal("Idle", a.currentState.name);

        a.SetTrigger("Idle");
        rt.AdvanceFrames(1);
        // The trigger is consumed although no fade starts; left set, it could fire later, after a
        // change to another state.
        Assert.False(a.IsTriggerSet("Idle"));
        Assert.False(a.isInTransition);
    }

    [Fact]
    public void A_disabled_animator_freezes_its_pose_and_skips_the_IK_pass()
    {
        (Animator a, Reacher r) = MakePerson(Vec3.Zero, 0f);
        a.SetTrigger("Run");
        rt.AdvanceSeconds(0.3f);
        // ToArray takes a copy, which keeps the old positions when the animator goes on writing
        // its pose.
        Vec3[] frozen = a.pose.ModelPositions.ToArray();

        a.enabled = false;
        int calls = r.calls;
        rt.AdvanceSeconds(0.3f);

        Assert.Equal(frozen, a.pose.ModelPositions.ToArray());
        Assert.Equal(calls, r.calls);

        a.enabled = true;
        rt.AdvanceSeconds(0.1f);
        Assert.NotEqual(frozen, a.pose.ModelPositions.ToArray());
    }

    [Fact]
    public void The_IK_pass_reaches_hooks_added_disabled_or_destroyed_while_the_animator_runs()
    {
        (Animator a, Reacher first) = MakePerson(Vec3.Zero, 0f);
        rt.AdvanceFrames(2);
        // One pass per frame: two frames give two calls. The pairs below count on from here.
        Assert.Equal(2, first.calls);

        Reacher second = a.gameObject.AddComponent<Reacher>();
        second.animator = a;
        rt.AdvanceFrames(1);
        // A hook added between frames takes part in the very next pass.
        Assert.Equal((3, 1), (first.calls, second.calls));

        first.enabled = false;
        rt.AdvanceFrames(1);
        Assert.Equal((3, 2), (first.calls, second.calls));

        // A destroyed hook goes at the end of its frame, after that frame's pass.
        EngineObject.Destroy(second);
        first.enabled = true;
        rt.AdvanceFrames(1);
        Assert.Equal((4, 3), (first.calls, second.calls));
        rt.AdvanceFrames(1);
        Assert.Equal((5, 3), (first.calls, second.calls));
    }

    /// <summary>
    /// The offsets are from the shoulder, in the person's own axes. The first two lie about 0.29
    /// and 0.27 away, within the arm's reach; the last two lie 2.5 and about 5.1 away, beyond it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 0.1f, true)]
    [InlineData(-0.1f, 0.2f, 0.15f, true)]
    [InlineData(0f, 2.5f, 0f, false)]
    [InlineData(3f, 1f, 4f, false)]
    public void Hands_reach_their_goals_or_point_straight_at_them(float right, float up, float forward, bool reachable)
    {
        // A person turned and moved, so the goal has to be taken into the person's own space.
        (Animator a, Reacher r) = MakePerson(new Vec3(4, 0, -2), 90f);
        // Speed zero holds the animation still, so the shoulder and arm length measured now still
        // apply after the next frame.
        a.speed = 0f;
        rt.AdvanceFrames(1);
        Vec3 shoulder = World(a, HumanBone.LeftUpperArm);
        // Shoulder to elbow plus elbow to hand: the farthest the hand can get from the shoulder.
        float armLength = Vec3.Distance(World(a, HumanBone.LeftUpperArm), World(a, HumanBone.LeftForearm))
            + Vec3.Distance(World(a, HumanBone.LeftForearm), World(a, HumanBone.LeftHand));
        r.goal = shoulder + a.transform.TransformDirection(new Vec3(right, up, forward));
        r.weight = 1f;

        rt.AdvanceFrames(1);

        Vec3 hand = World(a, HumanBone.LeftHand);
        if (reachable)
        {
            Assert.True(Vec3.Distance(hand, r.goal) < 2e-3f, $"hand {hand}, goal {r.goal}");
        }
        else
        {
            // Out of reach, the hand should lie on the line from shoulder to goal, one full arm
            // length out.
            Vec3 expected = shoulder + Vec3.Normalize(r.goal - shoulder) * armLength;
            Assert.True(Vec3.Distance(hand, expected) < 2e-3f, $"hand {hand}, expected {expected}");
        }
    }

    [Fact]
    public void Weight_zero_and_goals_set_outside_the_pass_leave_the_animation_pose()
    {
        (Animator a, Reacher r) = MakePerson(Vec3.Zero, 0f);
        // With the motion stopped, a difference between the snapshots can come only from the IK
        // pass.
        a.speed = 0f;
        rt.AdvanceFrames(1);
        Vec3[] animated = a.pose.ModelPositions.ToArray();

        r.goal = World(a, HumanBone.Head) + new Vec3(0, 0.1f, 0.2f);
        r.weight = 1f;
        rt.AdvanceFrames(1);
        // Proves that this goal does bend the arms; without it, the unchanged pose checked below
        // would show nothing.
        Assert.NotEqual(animated, a.pose.ModelPositions.ToArray());

        // Weights set outside OnAnimatorIK (as at a person's set-up) are cleared before each pass.
        r.weight = 0f;
        a.SetIKPosition(AvatarIKGoal.LeftHand, r.goal);
        a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
        rt.AdvanceFrames(1);

        Vec3[] after = a.pose.ModelPositions.ToArray();
        for (int i = 0; i < animated.Length; i++)
        {
            Assert.True(Vec3.Distance(animated[i], after[i]) < 1e-5f, $"bone {(HumanBone)i} moved");
        }
    }

    // A level enables its animators at its load; the match's first frame then steps and bends them all.
    [Fact]
    public void The_first_step_of_a_crowd_enabled_at_a_load_allocates_nothing()
    {
        _ = MakePerson(new Vec3(-5, 0, 0), 0);
        AnimationSystem system = AnimationSystem.Current;
        // One step with a single person comes first, so that one-time costs of a first call fall
        // outside the measurement. Storage for the 600 persons added next must then grow while
        // they are enabled, not in the measured step.
        system.OnAnimation(1f / 60f);
        for (int i = 0; i < 600; i++)
        {
            (_, Reacher r) = MakePerson(new Vec3(i, 0, 0), i + 1);
            r.goal = new Vec3(i, 2.5f, 0);
            r.weight = 1f;
        }

        // The counter covers the current thread only, so the step has to be called from this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        system.OnAnimation(1f / 60f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Stepping_a_crowd_of_animators_allocates_nothing()
    {
        for (int i = 0; i < 200; i++)
        {
            (Animator a, Reacher r) = MakePerson(new Vec3(i, 0, 0), i);
            r.goal = new Vec3(i, 2.5f, 0);
            // Odd persons reach and every third one runs, so the crowd mixes both: person 3 does
            // both, person 2 neither.
            r.weight = i % 2;
            if (i % 3 == 0)
            {
                a.SetTrigger("Run");
            }
        }

        AnimationSystem system = AnimationSystem.Current;
        // The first step uses up the triggers and first-call costs; the 50 measured steps follow
        // it.
        system.OnAnimation(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            system.OnAnimation(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The count shows that the whole crowd was registered, so the zero above does not come
        // from an empty system.
        Assert.Equal(200, system.count);
    }
}
