namespace Korvel.Engine.Animation;

/// <summary>The bones of the person skeleton, parents before children.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftForearm,
    LeftHand,
    RightUpperArm,
    RightForearm,
    RightHand,
    LeftThigh,
    LeftShin,
    LeftFoot,
    RightThigh,
    RightShin,
    RightFoot,
}

/// <summary>A hand goal for inverse kinematics.</summary>
public enum AvatarIKGoal
{
    LeftHand,
    RightHand,
}

/// <summary>
/// The rest pose of the person skeleton in object space: feet on the ground (y = 0), head top at
/// about 1.1 units, facing +Z. Rest rotations are identity, so limbs hang straight down.
/// </summary>
public static class Skeleton
{
    /// <summary>Number of bones.</summary>
    public const int BoneCount = 15;

    private static readonly int[] ParentIndex =
    [
        -1, // hips
        0, 1, // spine, head
        1, 3, 4, // left arm
        1, 6, 7, // right arm
        0, 9, 10, // left leg
        0, 12, 13, // right leg
    ];

    private static readonly Vec3[] RestPosition =
    [
        new(0f, 0.55f, 0f),
        new(0f, 0.10f, 0f),
        new(0f, 0.32f, 0f),
        new(-0.17f, 0.26f, 0f),
        new(0f, -0.20f, 0f),
        new(0f, -0.18f, 0f),
        new(0.17f, 0.26f, 0f),
        new(0f, -0.20f, 0f),
        new(0f, -0.18f, 0f),
        new(-0.09f, -0.03f, 0f),
        new(0f, -0.25f, 0f),
        new(0f, -0.25f, 0f),
        new(0.09f, -0.03f, 0f),
        new(0f, -0.25f, 0f),
        new(0f, -0.25f, 0f),
    ];

    /// <summary>The parent of a bone, or -1 for the hips.</summary>
    public static int Parent(HumanBone bone) => ParentIndex[(int)bone];

    /// <summary>A bone's rest position relative to its parent (the hips: relative to the object).</summary>
    public static Vec3 RestLocalPosition(HumanBone bone) => RestPosition[(int)bone];

    internal static ReadOnlySpan<int> Parents => ParentIndex;

    internal static ReadOnlySpan<Vec3> RestPositions => RestPosition;
}
