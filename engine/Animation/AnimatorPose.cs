using System.Numerics;

namespace Korvel.Engine.Animation;

/// <summary>
/// A pose of the person skeleton: per bone a local rotation and position (relative to its parent), and
/// the resulting placement in object space (relative to the animated object, before its transform).
/// The animator rewrites it each frame; readers take it between frames.
/// </summary>
public sealed class AnimatorPose
{
    private readonly Quat[] localRotations = new Quat[Skeleton.BoneCount];
    private readonly Vec3[] localPositions = new Vec3[Skeleton.BoneCount];
    private readonly Quat[] modelRotations = new Quat[Skeleton.BoneCount];
    private readonly Vec3[] modelPositions = new Vec3[Skeleton.BoneCount];

    /// <summary>Makes a pose in the rest position.</summary>
    public AnimatorPose() => ResetToRest();

    /// <summary>Object-space bone positions, indexed by <see cref="HumanBone"/>.</summary>
    public ReadOnlySpan<Vec3> ModelPositions => modelPositions;

    /// <summary>Object-space bone rotations, indexed by <see cref="HumanBone"/>.</summary>
    public ReadOnlySpan<Quat> ModelRotations => modelRotations;

    /// <summary>The bone's rotation relative to its parent.</summary>
    public Quat GetLocalRotation(HumanBone bone) => localRotations[(int)bone];

    /// <summary>Sets a bone's rotation relative to its parent; object space follows at <see cref="UpdateModelSpace"/>.</summary>
    public void SetLocalRotation(HumanBone bone, Quat rotation) => localRotations[(int)bone] = rotation;

    /// <summary>The bone's position relative to its parent.</summary>
    public Vec3 GetLocalPosition(HumanBone bone) => localPositions[(int)bone];

    /// <summary>Sets a bone's position relative to its parent; object space follows at <see cref="UpdateModelSpace"/>.</summary>
    public void SetLocalPosition(HumanBone bone, Vec3 position) => localPositions[(int)bone] = position;

    /// <summary>The bone's position in object space.</summary>
    public Vec3 GetModelPosition(HumanBone bone) => modelPositions[(int)bone];

    /// <summary>The bone's rotation in object space.</summary>
    public Quat GetModelRotation(HumanBone bone) => modelRotations[(int)bone];

    /// <summary>Bone-to-object matrix (row vectors, as System.Numerics); multiply by the object's localToWorldMatrix for world space.</summary>
    public Matrix4x4 GetBoneMatrix(HumanBone bone)
    {
        int i = (int)bone;
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(modelRotations[i]);
        m.Translation = modelPositions[i];
        return m;
    }

    /// <summary>Back to the rest pose (identity rotations, rest positions), object space included.</summary>
    public void ResetToRest()
    {
        Skeleton.RestPositions.CopyTo(localPositions);
        Array.Fill(localRotations, Quat.Identity);
        UpdateModelSpace();
    }

    /// <summary>Copies every local and object-space value of another pose.</summary>
    public void CopyFrom(AnimatorPose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.localRotations.CopyTo(localRotations, 0);
        other.localPositions.CopyTo(localPositions, 0);
        other.modelRotations.CopyTo(modelRotations, 0);
        other.modelPositions.CopyTo(modelPositions, 0);
    }

    /// <summary>Recomputes object space from the local values.</summary>
    public void UpdateModelSpace()
    {
        // The hips are the only root and every parent comes before its children, so one pass in
        // order does it; spans of the bone count let the compiler drop the bounds checks.
        ReadOnlySpan<int> parents = Skeleton.Parents[..Skeleton.BoneCount];
        ReadOnlySpan<Quat> lr = localRotations.AsSpan(0, Skeleton.BoneCount);
        ReadOnlySpan<Vec3> lp = localPositions.AsSpan(0, Skeleton.BoneCount);
        Span<Quat> mr = modelRotations.AsSpan(0, Skeleton.BoneCount);
        Span<Vec3> mp = modelPositions.AsSpan(0, Skeleton.BoneCount);
        mr[0] = lr[0];
        mp[0] = lp[0];
        for (int i = 1; i < Skeleton.BoneCount; i++)
        {
            int p = parents[i];
            Quat pr = mr[p];
            mr[i] = pr * lr[i];
            mp[i] = mp[p] + Vec3.Transform(lp[i], pr);
        }
    }

    internal Span<Quat> LocalRotations => localRotations;

    /// <summary>
    /// Bends the arm so that its hand moves toward <paramref name="objectSpaceGoal"/>: weight 0 keeps
    /// the current pose, 1 reaches the goal (or points straight at it when out of reach). Call after
    /// <see cref="UpdateModelSpace"/>; updates the arm's object space itself.
    /// </summary>
    public void ApplyHandGoal(AvatarIKGoal goal, Vec3 objectSpaceGoal, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        int upper = goal == AvatarIKGoal.LeftHand ? (int)HumanBone.LeftUpperArm : (int)HumanBone.RightUpperArm;
        int fore = upper + 1;
        int hand = upper + 2;
        int parent = Skeleton.Parents[upper];

        Vec3 root = modelPositions[upper];
        Vec3 mid = modelPositions[fore];
        Vec3 end = modelPositions[hand];
        Vec3 target = weight >= 1f ? objectSpaceGoal : Vec3.Lerp(end, objectSpaceGoal, weight);

        // Elbows fold backward and a little outward when the arm is straight.
        Vec3 hint = new(goal == AvatarIKGoal.LeftHand ? -0.4f : 0.4f, -0.3f, -1f);
        TwoBoneIK.Solve(root, mid, end, target, hint, out Vec3 newMid, out Vec3 newEnd);

        Quat upperModel = TwoBoneIK.FromToRotation(mid - root, newMid - root) * modelRotations[upper];
        localRotations[upper] = Quat.Normalize(Quat.Conjugate(modelRotations[parent]) * upperModel);
        UpdateBone(upper);
        UpdateBone(fore);

        Vec3 foreDir = Vec3.Transform(localPositions[hand], modelRotations[fore]);
        Quat foreModel = TwoBoneIK.FromToRotation(foreDir, newEnd - newMid) * modelRotations[fore];
        localRotations[fore] = Quat.Normalize(Quat.Conjugate(modelRotations[upper]) * foreModel);
        UpdateBone(fore);
        UpdateBone(hand);
    }

    private void UpdateBone(int i)
    {
        int p = Skeleton.Parents[i];
        if (p < 0)
        {
            modelRotations[i] = localRotations[i];
            modelPositions[i] = localPositions[i];
            return;
        }

        Quat pr = modelRotations[p];
        modelRotations[i] = pr * localRotations[i];
        modelPositions[i] = modelPositions[p] + Vec3.Transform(localPositions[i], pr);
    }
}
