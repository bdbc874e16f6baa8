/*
 * Checks the two-bone arm solver at two levels: TwoBoneIK.Solve on bare points, then
 * AnimatorPose.ApplyHandGoal on a skeleton pose. A goal within reach must be met without
 * stretching the bones, and one beyond reach must leave the arm straight towards it.
 */
using Korvel.Engine.Animation;

namespace Engine.Tests.Animation;

public class TwoBoneIKTests
{
    /// <summary>
    /// The arm below reaches about 0.38 from the origin, so the last goal, 0.37 away, needs it
    /// almost straight.
    /// </summary>
    public static TheoryData<Vec3> ReachableGoals => new()
    {
        new Vec3(0.1f, -0.2f, 0.2f),
        new Vec3(0f, 0.3f, 0.1f),
        new Vec3(-0.15f, 0f, -0.1f),
        new Vec3(0f, -0.37f, 0f),
    };

    [Theory]
    [MemberData(nameof(ReachableGoals))]
    public void Reachable_goal_is_reached_with_bone_lengths_kept(Vec3 goal)
    {
        Vec3 root = Vec3.Zero, mid = new(0, -0.2f, 0), end = new(0, -0.38f, 0.01f);

        TwoBoneIK.Solve(root, mid, end, goal, -Vec3.UnitZ, out Vec3 newMid, out Vec3 newEnd);

        Assert.True(Vec3.Distance(newEnd, goal) < 1e-3f, $"hand {newEnd} misses {goal}");
        Assert.Equal(0.2f, Vec3.Distance(root, newMid), 3);
        // The forearm length is taken from the starting points, since the small Z offset makes it
        // slightly more than 0.18.
        Assert.Equal(Vec3.Distance(mid, end), Vec3.Distance(newMid, newEnd), 3);
    }

    [Fact]
    public void Unreachable_goal_gives_a_straight_arm_pointing_at_it()
    {
        // About 3.7 away, against an arm of 0.2 + 0.18 = 0.38.
        Vec3 goal = new(1, 2, 3);

        TwoBoneIK.Solve(Vec3.Zero, new Vec3(0, -0.2f, 0), new Vec3(0, -0.38f, 0), goal, -Vec3.UnitZ, out Vec3 newMid, out Vec3 newEnd);

        Vec3 dir = Vec3.Normalize(goal);
        Assert.True(Vec3.Distance(newMid, dir * 0.2f) < 1e-3f);
        Assert.True(Vec3.Distance(newEnd, dir * 0.38f) < 1e-3f);
    }

    [Fact]
    public void Pose_hand_goal_moves_the_hand_and_weight_zero_leaves_the_pose()
    {
        var pose = new AnimatorPose();
        var before = new AnimatorPose();
        // ApplyHandGoal changes the pose in place, so a second pose keeps the starting positions.
        before.CopyFrom(pose);
        Vec3 shoulder = pose.GetModelPosition(HumanBone.LeftUpperArm);
        Vec3 goal = shoulder + new Vec3(0.05f, 0.1f, 0.25f);

        pose.ApplyHandGoal(AvatarIKGoal.LeftHand, goal, 0f);
        // Exact equality: weight zero must not even add rounding error.
        Assert.Equal(before.GetModelPosition(HumanBone.LeftHand), pose.GetModelPosition(HumanBone.LeftHand));

        pose.ApplyHandGoal(AvatarIKGoal.LeftHand, goal, 1f);
        Assert.True(Vec3.Distance(pose.GetModelPosition(HumanBone.LeftHand), goal) < 1e-3f);

        // The local rotations carry the result: recomputing object space keeps the hand at the goal.
        pose.UpdateModelSpace();
        Assert.True(Vec3.Distance(pose.GetModelPosition(HumanBone.LeftHand), goal) < 1e-3f);
        Assert.Equal(before.GetModelPosition(HumanBone.RightHand), pose.GetModelPosition(HumanBone.RightHand));
    }
}
