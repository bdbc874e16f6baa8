using System.Numerics;
using Korvel.Engine.Animation;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;
using Korvel.Pelmora;

namespace Korvel.Desktop.Drawing.World;

/// <summary>What the renderer needs to know about one body, looked up once when it is first drawn.</summary>
internal sealed class PersonLink
{
    public Animator? Animator;
    public PL_PersonRagdoll? Ragdoll;
    public Mesh? Skin;
    public BodySkin Shape = BodySkin.Round;

    // The rag doll's bodies and limb half lengths, found the first time the skeleton is seen active.
    public Transform[]? Bones;
    public readonly float[] HalfLengths = new float[BodyPainter.RagdollBoneCount];
    public readonly Matrix4x4[] BoneMatrices = new Matrix4x4[BodyPainter.RagdollBoneCount];

    public static PersonLink For(SkinnedMeshRenderer renderer) => new()
    {
        Animator = renderer.animator ?? renderer.GetComponentInParent<Animator>(),
        Ragdoll = renderer.GetComponentInParent<PL_PersonRagdoll>(),
    };

    /// <summary>The skeleton when it is switched on (the person has fallen), else null.</summary>
    public Transform[]? ActiveRagdoll()
    {
        PL_PersonRagdoll? ragdoll = Ragdoll;
        if (ragdoll is null || !ragdoll.skelet.Exists() || !ragdoll.skelet.activeInHierarchy)
        {
            return null;
        }

        return Bones ??= FindBones(ragdoll);
    }

    private Transform[]? FindBones(PL_PersonRagdoll ragdoll)
    {
        List<Rigidbody> bodies = ragdoll.rbs;
        if (bodies.Count < BodyPainter.RagdollBoneCount)
        {
            return null;
        }

        var bones = new Transform[BodyPainter.RagdollBoneCount];
        for (int i = 0; i < bones.Length; i++)
        {
            if (!bodies[i].Exists())
            {
                return null;
            }

            bones[i] = bodies[i].transform;
            CapsuleCollider? capsule = bodies[i].GetComponent<CapsuleCollider>();
            // Joint to joint: the builder makes each limb capsule as long as its bone.
            HalfLengths[i] = capsule is null ? 0f : capsule.height * 0.5f;
        }

        return bones;
    }
}
