using System.Numerics;
using Korvel.Engine.Animation;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;

namespace Korvel.Desktop.Drawing.World;

/// <summary>What the renderer needs to know about one body, looked up once when it is first drawn.</summary>
internal sealed class PersonLink
{
    public Animator? Animator;
    public IPoseSource? PoseSource;
    public Mesh? Skin;
    public BodySkin Shape = BodySkin.Round;

    // The rag doll's bones and limb half lengths, found when a skeleton is first seen active on this
    // body. Skeletons are lent from a pool, so the arrays are made with the link, not at the death.
    private readonly Transform[] bones = new Transform[BodyPainter.RagdollBoneCount];
    private object? bonesOf;
    public readonly float[] HalfLengths = new float[BodyPainter.RagdollBoneCount];
    public readonly Matrix4x4[] BoneMatrices = new Matrix4x4[BodyPainter.RagdollBoneCount];

    public static PersonLink For(SkinnedMeshRenderer renderer) => new()
    {
        Animator = renderer.animator ?? renderer.GetComponentInParent<Animator>(),
        PoseSource = renderer.GetComponentInParent<IPoseSource>(),
    };

    /// <summary>The skeleton when it is switched on (the person has fallen), else null.</summary>
    public Transform[]? ActiveRagdoll()
    {
        IReadOnlyList<Rigidbody>? bodies = PoseSource?.ActivePoseBodies;
        if (bodies is null)
        {
            return null;
        }

        if (!ReferenceEquals(bodies, bonesOf))
        {
            bonesOf = FindBones(bodies) ? bodies : null;
        }

        return bonesOf is null ? null : bones;
    }

    private bool FindBones(IReadOnlyList<Rigidbody> bodies)
    {
        if (bodies.Count < BodyPainter.RagdollBoneCount)
        {
            return false;
        }

        for (int i = 0; i < bones.Length; i++)
        {
            if (!bodies[i].Exists())
            {
                return false;
            }

            bones[i] = bodies[i].transform;
            CapsuleCollider? capsule = bodies[i].GetComponent<CapsuleCollider>();
            // Joint to joint: the builder makes each limb capsule as long as its bone.
            HalfLengths[i] = capsule is null ? 0f : capsule.height * 0.5f;
        }

        return true;
    }
}
