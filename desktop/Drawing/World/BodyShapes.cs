using System.Numerics;
using Korvel.Engine.Animation;

namespace Korvel.Desktop.Drawing.World;

/// <summary>The proportions of a body skin: radii of the parts drawn over the skeleton, in world units.</summary>
internal readonly record struct BodySkin(float Torso, float TorsoHalf, float Head, float Arm, float Leg)
{
    public static readonly BodySkin Round = new(0.165f, 0.07f, 0.125f, 0.048f, 0.064f);
    public static readonly BodySkin Tall = new(0.13f, 0.12f, 0.115f, 0.042f, 0.056f);
    public static readonly BodySkin Stocky = new(0.16f, 0.09f, 0.12f, 0.055f, 0.07f);
    public static readonly BodySkin Slim = new(0.12f, 0.1f, 0.112f, 0.038f, 0.05f);

    /// <summary>The skin of a body mesh's name; an unknown name gets the round one.</summary>
    public static BodySkin Of(string? name) => name switch
    {
        "Tall" => Tall,
        "Stocky" => Stocky,
        "Slim" => Slim,
        _ => Round,
    };
}

/// <summary>How much of a body is drawn, by the size it has on screen.</summary>
internal enum BodyDetail
{
    /// <summary>Sixteen parts: jointed limbs, hands, feet, eyes.</summary>
    Full,

    /// <summary>Six parts: torso, head and each limb one capsule.</summary>
    Simple,

    /// <summary>Four coarse parts: torso, head and legs; arms this small are under a pixel wide.</summary>
    Tiny,
}

/// <summary>Where the parts of one shape go: a merged batch and the unit part copied into it.</summary>
internal sealed class PartSink
{
    private readonly MergedBatch target;
    private readonly UnitPart part;

    public PartSink(MergedBatch target, UnitPart part)
    {
        this.target = target;
        this.part = part;
    }

    /// <summary>Parts added since the last clear.</summary>
    public int Count { get; private set; }

    /// <summary>Adds the part at a placement; <paramref name="extra"/>.X lengthens a capsule.</summary>
    public void Add(in Matrix4x4 model, Vector4 color, Vector4 extra = default)
    {
        target.Add(part, model, extra.X, color);
        Count++;
    }

    public void Clear() => Count = 0;
}

/// <summary>The unit parts a body of one detail is drawn with: torso, head, limbs and the small parts (hands, feet, eyes).</summary>
internal sealed record BodyParts(UnitPart Torso, UnitPart Head, UnitPart Limb, UnitPart Small);

/// <summary>Where the parts of a body of one detail go.</summary>
internal sealed class BodySinks
{
    public BodySinks(MergedBatch target, BodyParts parts)
    {
        Torso = new PartSink(target, parts.Torso);
        Head = new PartSink(target, parts.Head);
        Limb = new PartSink(target, parts.Limb);
        Small = new PartSink(target, parts.Small);
    }

    public PartSink Torso { get; }

    public PartSink Head { get; }

    public PartSink Limb { get; }

    public PartSink Small { get; }

    public int Count => Torso.Count + Head.Count + Limb.Count + Small.Count;

    public void Clear()
    {
        Torso.Clear();
        Head.Clear();
        Limb.Clear();
        Small.Clear();
    }
}

/// <summary>The parts bodies are drawn with, coarser as they get smaller on screen, all merged into one batch.</summary>
internal sealed class BodyBatches
{
    public BodyBatches(BodyParts full, BodyParts simple, BodyParts tiny)
    {
        Full = new BodySinks(Merged, full);
        Simple = new BodySinks(Merged, simple);
        Tiny = new BodySinks(Merged, tiny);
    }

    public MergedBatch Merged { get; } = new();

    public BodySinks Full { get; }

    public BodySinks Simple { get; }

    public BodySinks Tiny { get; }

    public int Count => Full.Count + Simple.Count + Tiny.Count;

    public BodySinks For(BodyDetail detail) => detail switch
    {
        BodyDetail.Full => Full,
        BodyDetail.Simple => Simple,
        _ => Tiny,
    };

    public void Clear()
    {
        Merged.Clear();
        Full.Clear();
        Simple.Clear();
        Tiny.Clear();
    }
}

/// <summary>
/// Turns a person's skeleton into capsules and spheres: from the animator's pose while alive, from the
/// rag doll's bodies once it has fallen. Everything is matrix arithmetic on structs; nothing allocates.
/// </summary>
internal static class BodyPainter
{
    /// <summary>The rag doll bodies in the order the engine's builder makes them.</summary>
    public const int RagdollBoneCount = 11;

    private const int Hips = 0;
    private const int Spine = 1;
    private const int Head = 2;

    private static readonly Vector4 EyeColor = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>
    /// Adds the parts of a posed body; <paramref name="objectToWorld"/> is the animated object's matrix.
    /// A body drawn small gets fewer and coarser parts (see <see cref="BodyDetail"/>): each limb one capsule
    /// from its root joint to its end, and no hands, feet or eyes.
    /// </summary>
    public static void AddPosed(AnimatorPose pose, in Matrix4x4 objectToWorld, Vector4 color, in BodySkin skin, BodyBatches into, BodyDetail detail = BodyDetail.Full)
    {
        BodySinks parts = into.For(detail);
        ReadOnlySpan<Vector3> p = pose.ModelPositions;
        ReadOnlySpan<Quaternion> r = pose.ModelRotations;

        Quaternion spine = r[(int)HumanBone.Spine];
        Vector3 torsoCentre = p[(int)HumanBone.Spine] + Vector3.Transform(new Vector3(0f, 0.06f, 0f), spine);
        Capsule(parts.Torso, torsoCentre, spine, skin.Torso, skin.TorsoHalf, objectToWorld, color);
        Quaternion head = r[(int)HumanBone.Head];
        Vector3 headCentre = p[(int)HumanBone.Head] + Vector3.Transform(new Vector3(0f, 0.06f, 0f), head);
        if (detail != BodyDetail.Full)
        {
            Ball(parts.Head, headCentre, head, new Vector3(skin.Head), Vector3.Zero, objectToWorld, color);
            if (detail == BodyDetail.Simple)
            {
                Limb(parts.Limb, p, r, HumanBone.LeftUpperArm, HumanBone.LeftHand, skin.Arm, objectToWorld, color);
                Limb(parts.Limb, p, r, HumanBone.RightUpperArm, HumanBone.RightHand, skin.Arm, objectToWorld, color);
            }

            Limb(parts.Limb, p, r, HumanBone.LeftThigh, HumanBone.LeftFoot, skin.Leg, objectToWorld, color);
            Limb(parts.Limb, p, r, HumanBone.RightThigh, HumanBone.RightFoot, skin.Leg, objectToWorld, color);
            return;
        }

        HeadWithEyes(parts, headCentre, head, skin.Head, objectToWorld, color);

        Limb(parts.Limb, p, r, HumanBone.LeftUpperArm, HumanBone.LeftForearm, skin.Arm, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.LeftForearm, HumanBone.LeftHand, skin.Arm * 0.9f, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.RightUpperArm, HumanBone.RightForearm, skin.Arm, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.RightForearm, HumanBone.RightHand, skin.Arm * 0.9f, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.LeftThigh, HumanBone.LeftShin, skin.Leg, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.LeftShin, HumanBone.LeftFoot, skin.Leg * 0.88f, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.RightThigh, HumanBone.RightShin, skin.Leg, objectToWorld, color);
        Limb(parts.Limb, p, r, HumanBone.RightShin, HumanBone.RightFoot, skin.Leg * 0.88f, objectToWorld, color);

        Ball(parts.Small, p[(int)HumanBone.LeftHand], r[(int)HumanBone.LeftHand], new Vector3(skin.Arm * 1.25f), Vector3.Zero, objectToWorld, color);
        Ball(parts.Small, p[(int)HumanBone.RightHand], r[(int)HumanBone.RightHand], new Vector3(skin.Arm * 1.25f), Vector3.Zero, objectToWorld, color);
        Vector3 foot = new(skin.Leg * 0.95f, skin.Leg * 0.7f, skin.Leg * 1.5f);
        Ball(parts.Small, p[(int)HumanBone.LeftFoot], r[(int)HumanBone.LeftFoot], foot, new Vector3(0f, 0.015f, 0.035f), objectToWorld, color);
        Ball(parts.Small, p[(int)HumanBone.RightFoot], r[(int)HumanBone.RightFoot], foot, new Vector3(0f, 0.015f, 0.035f), objectToWorld, color);
    }

    /// <summary>
    /// Adds a fallen body from its rag doll: <paramref name="bones"/> are the bodies' world matrices in the
    /// builder's order (hips, spine, head, upper arms, forearms, thighs, shins, left before right) and
    /// <paramref name="halfLengths"/> the limbs' half lengths between their joints. Smaller on screen it gets
    /// coarser parts, no hands, feet or eyes, and at the smallest no arms, as a standing body does.
    /// </summary>
    public static void AddRagdoll(ReadOnlySpan<Matrix4x4> bones, ReadOnlySpan<float> halfLengths, Vector4 color, in BodySkin skin, BodyBatches into, BodyDetail detail = BodyDetail.Full)
    {
        if (bones.Length < RagdollBoneCount || halfLengths.Length < RagdollBoneCount)
        {
            return;
        }

        BodySinks parts = into.For(detail);
        bool full = detail == BodyDetail.Full;
        Vector3 hips = bones[Hips].Translation;
        Vector3 spine = bones[Spine].Translation;
        Quaternion spineTurn = Quaternion.CreateFromRotationMatrix(bones[Spine]);
        Capsule(parts.Torso, (hips + spine) * 0.5f + Vector3.Transform(new Vector3(0f, 0.03f, 0f), spineTurn), spineTurn, skin.Torso, skin.TorsoHalf, Matrix4x4.Identity, color);
        Quaternion headTurn = Quaternion.CreateFromRotationMatrix(bones[Head]);
        if (full)
        {
            HeadWithEyes(parts, bones[Head].Translation, headTurn, skin.Head, Matrix4x4.Identity, color);
        }
        else
        {
            Ball(parts.Head, bones[Head].Translation, headTurn, new Vector3(skin.Head), Vector3.Zero, Matrix4x4.Identity, color);
        }

        // A tiny body has no arms, fallen or standing.
        for (int i = detail == BodyDetail.Tiny ? 7 : 3; i < RagdollBoneCount; i++)
        {
            bool arm = i <= 6;
            float radius = arm ? (i <= 4 ? skin.Arm : skin.Arm * 0.9f) : (i <= 8 ? skin.Leg : skin.Leg * 0.88f);
            Quaternion turn = Quaternion.CreateFromRotationMatrix(bones[i]);
            Vector3 centre = bones[i].Translation;
            Capsule(parts.Limb, centre, turn, radius, halfLengths[i], Matrix4x4.Identity, color);
            if (!full)
            {
                continue;
            }

            // Forearms end in hands, shins in feet: at the far end of the bone, along its local -Y.
            if (i is 5 or 6)
            {
                Vector3 end = centre + Vector3.Transform(new Vector3(0f, -halfLengths[i] - 0.02f, 0f), turn);
                Ball(parts.Small, end, turn, new Vector3(skin.Arm * 1.25f), Vector3.Zero, Matrix4x4.Identity, color);
            }
            else if (i is 9 or 10)
            {
                Vector3 end = centre + Vector3.Transform(new Vector3(0f, -halfLengths[i], 0f), turn);
                Ball(parts.Small, end, turn, new Vector3(skin.Leg * 0.95f, skin.Leg * 0.7f, skin.Leg * 1.5f), new Vector3(0f, 0f, 0.035f), Matrix4x4.Identity, color);
            }
        }
    }

    /// <summary>The person as one capsule standing on its object's origin, for a body without an animator.</summary>
    public static void AddStanding(in Matrix4x4 objectToWorld, Vector4 color, BodyBatches into) =>
        Capsule(into.Full.Torso, new Vector3(0f, 0.55f, 0f), Quaternion.Identity, 0.22f, 0.33f, objectToWorld, color);

    /// <summary>
    /// Model matrix and lengthening of a unit capsule (radius 0.5, half centres at ±0.5) so that it has
    /// <paramref name="radius"/> and its half centres lie <paramref name="half"/> from <paramref name="centre"/>.
    /// </summary>
    public static (Matrix4x4 model, float stretch) CapsuleModel(Vector3 centre, Quaternion rotation, float radius, float half, in Matrix4x4 toWorld)
    {
        float scale = 2f * radius;
        float stretch = MathF.Max(half / scale - 0.5f, -0.5f);
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(rotation);
        local.M11 *= scale;
        local.M12 *= scale;
        local.M13 *= scale;
        local.M21 *= scale;
        local.M22 *= scale;
        local.M23 *= scale;
        local.M31 *= scale;
        local.M32 *= scale;
        local.M33 *= scale;
        local.Translation = centre;
        return (local * toWorld, stretch);
    }

    private static void Limb(PartSink batch, ReadOnlySpan<Vector3> p, ReadOnlySpan<Quaternion> r, HumanBone from, HumanBone to, float radius, in Matrix4x4 toWorld, Vector4 color)
    {
        Vector3 a = p[(int)from];
        Vector3 b = p[(int)to];
        Capsule(batch, (a + b) * 0.5f, r[(int)from], radius, Vector3.Distance(a, b) * 0.5f, toWorld, color);
    }

    private static void Capsule(PartSink batch, Vector3 centre, Quaternion rotation, float radius, float half, in Matrix4x4 toWorld, Vector4 color)
    {
        (Matrix4x4 model, float stretch) = CapsuleModel(centre, rotation, radius, half, toWorld);
        batch.Add(model, color, new Vector4(stretch, 0f, 0f, 0f));
    }

    private static void HeadWithEyes(BodySinks into, Vector3 centre, Quaternion turn, float radius, in Matrix4x4 toWorld, Vector4 color)
    {
        Ball(into.Head, centre, turn, new Vector3(radius), Vector3.Zero, toWorld, color);
        float eye = radius * 0.2f;
        var left = new Vector3(-radius * 0.38f, radius * 0.12f, radius * 0.86f);
        var right = new Vector3(radius * 0.38f, radius * 0.12f, radius * 0.86f);
        Ball(into.Small, centre, turn, new Vector3(eye), left, toWorld, EyeColor);
        Ball(into.Small, centre, turn, new Vector3(eye), right, toWorld, EyeColor);
    }

    // An ellipsoid of the given radii at a point, offset in the bone's frame.
    private static void Ball(PartSink batch, Vector3 at, Quaternion turn, Vector3 radii, Vector3 offset, in Matrix4x4 toWorld, Vector4 color)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(radii * 2f) * Matrix4x4.CreateFromQuaternion(turn);
        m.Translation = at + Vector3.Transform(offset, turn);
        batch.Add(m * toWorld, color);
    }
}
