using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>The bones of a rag doll made by <see cref="RagdollBuilder"/>.</summary>
public sealed class RagdollSkeleton
{
    internal RagdollSkeleton(GameObject root, Rigidbody[] bodies, CharacterJoint[] joints)
    {
        this.root = root;
        this.bodies = bodies;
        this.joints = joints;
    }

    /// <summary>The skeleton's object; deactivate it to take every bone out of the world at once.</summary>
    public GameObject root { get; }

    /// <summary>Bodies in the order hips, spine, head, upper arms, forearms, thighs, shins (left before right).</summary>
    public IReadOnlyList<Rigidbody> bodies { get; }

    /// <summary>One joint per bone but the hips, in the order of <see cref="bodies"/> without the hips.</summary>
    public IReadOnlyList<CharacterJoint> joints { get; }

    /// <summary>The pelvis, the root of the joint tree.</summary>
    public Rigidbody hips => bodies[0];

    /// <summary>The chest.</summary>
    public Rigidbody spine => bodies[1];

    /// <summary>The head.</summary>
    public Rigidbody head => bodies[2];
}

/// <summary>
/// Builds an eleven-bone rag doll (hips, spine, head, upper arms, forearms, thighs, shins) with capsule
/// and box colliders and limited joints, standing on the local origin of a parent transform.
/// </summary>
public static class RagdollBuilder
{
    private struct Bone
    {
        public string Name;
        public int Parent;
        public float MassShare;
        public Vec3 Center;
        public Vec3 BoxSize;
        public float Radius;
        public Vec3 Joint;
        public Vec3 Axis;
        public float Swing;
        public float LowTwist;
        public float HighTwist;
    }

    /// <summary>
    /// Makes the skeleton under parent for a person of the given height (units; about 1.0 to 1.2) and total
    /// mass (kg). Bones are flat children of one skeleton object, each at the centre of its collider, on the
    /// given layer. Under an object template the skeleton is a template too.
    /// </summary>
    public static RagdollSkeleton Build(Transform parent, float height = 1.1f, float totalMass = 10f, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (!(height > 0) || !(totalMass > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(height), "Height and mass must be positive.");
        }

        Bone[] bones = Layout(height);
        float shares = 0;
        for (int i = 0; i < bones.Length; i++)
        {
            shares += bones[i].MassShare;
        }

        GameObject root = GameObject.Create("Skeleton", parent);
        root.layer = layer;
        var bodies = new Rigidbody[bones.Length];
        var joints = new CharacterJoint[bones.Length - 1];
        for (int i = 0; i < bones.Length; i++)
        {
            Bone b = bones[i];
            GameObject go = GameObject.Create(b.Name, root.transform);
            go.layer = layer;
            go.transform.localPosition = b.Center;
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.mass = totalMass * b.MassShare / shares;
            rb.drag = 0.1f;
            rb.angularDrag = 2f;
            if (b.Radius > 0 && b.BoxSize == Vec3.Zero)
            {
                float length = Vec3.Distance(b.Joint, b.Center) * 2;
                if (i == 2)
                {
                    SphereCollider head = go.AddComponent<SphereCollider>();
                    head.radius = b.Radius;
                }
                else
                {
                    CapsuleCollider cap = go.AddComponent<CapsuleCollider>();
                    cap.radius = b.Radius;
                    cap.height = MathF.Max(length, 2 * b.Radius);
                    cap.direction = 1;
                }
            }
            else
            {
                BoxCollider box = go.AddComponent<BoxCollider>();
                box.size = b.BoxSize;
            }

            bodies[i] = rb;
            if (b.Parent >= 0)
            {
                CharacterJoint j = go.AddComponent<CharacterJoint>();
                j.connectedBody = bodies[b.Parent];
                j.anchor = b.Joint - b.Center;
                j.axis = b.Axis;
                j.swingLimit = b.Swing;
                j.lowTwistLimit = b.LowTwist;
                j.highTwistLimit = b.HighTwist;
                joints[i - 1] = j;
            }
        }

        return new RagdollSkeleton(root, bodies, joints);
    }

    private static Bone[] Layout(float h)
    {
        float hipY = 0.5f * h;
        float kneeY = 0.27f * h;
        float ankleY = 0.04f * h;
        float shoulderY = 0.78f * h;
        float elbowY = 0.6f * h;
        float wristY = 0.43f * h;
        float legX = 0.06f * h;
        float armX = 0.16f * h;
        var down = new Vec3(0, -1, 0);
        var up = Vec3.UnitY;
        return new[]
        {
            new Bone { Name = "Hips", Parent = -1, MassShare = 0.16f, Center = new Vec3(0, 0.54f * h, 0), BoxSize = new Vec3(0.2f, 0.1f, 0.12f) * h },
            new Bone { Name = "Spine", Parent = 0, MassShare = 0.24f, Center = new Vec3(0, 0.7f * h, 0), BoxSize = new Vec3(0.22f, 0.2f, 0.13f) * h, Joint = new Vec3(0, 0.59f * h, 0), Axis = up, Swing = 30, LowTwist = -20, HighTwist = 20 },
            new Bone { Name = "Head", Parent = 1, MassShare = 0.08f, Center = new Vec3(0, 0.9f * h, 0), Radius = 0.075f * h, Joint = new Vec3(0, 0.81f * h, 0), Axis = up, Swing = 40, LowTwist = -40, HighTwist = 40 },
            Limb("UpperArm.L", 1, 0.03f, new Vec3(-armX, shoulderY, 0), new Vec3(-armX, elbowY, 0), 0.035f * h, 80, -30, 30),
            Limb("UpperArm.R", 1, 0.03f, new Vec3(armX, shoulderY, 0), new Vec3(armX, elbowY, 0), 0.035f * h, 80, -30, 30),
            Limb("Forearm.L", 3, 0.02f, new Vec3(-armX, elbowY, 0), new Vec3(-armX, wristY, 0), 0.03f * h, 70, -10, 10),
            Limb("Forearm.R", 4, 0.02f, new Vec3(armX, elbowY, 0), new Vec3(armX, wristY, 0), 0.03f * h, 70, -10, 10),
            Limb("Thigh.L", 0, 0.1f, new Vec3(-legX, hipY, 0), new Vec3(-legX, kneeY, 0), 0.05f * h, 60, -15, 15),
            Limb("Thigh.R", 0, 0.1f, new Vec3(legX, hipY, 0), new Vec3(legX, kneeY, 0), 0.05f * h, 60, -15, 15),
            Limb("Shin.L", 7, 0.05f, new Vec3(-legX, kneeY, 0), new Vec3(-legX, ankleY, 0), 0.045f * h, 60, -5, 5),
            Limb("Shin.R", 8, 0.05f, new Vec3(legX, kneeY, 0), new Vec3(legX, ankleY, 0), 0.045f * h, 60, -5, 5),
        };

        Bone Limb(string name, int parent, float share, Vec3 from, Vec3 to, float radius, float swing, float low, float high) => new()
        {
            Name = name,
            Parent = parent,
            MassShare = share,
            Center = (from + to) * 0.5f,
            Radius = radius,
            Joint = from,
            Axis = down,
            Swing = swing,
            LowTwist = low,
            HighTwist = high,
        };
    }
}
