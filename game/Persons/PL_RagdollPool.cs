using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Pelmora.Content;

namespace Korvel.Pelmora;

/// <summary>A skeleton lent by <see cref="PL_RagdollPool"/>: its object and its bodies in the builder's order (hips, spine, head, ...).</summary>
public sealed class PooledSkeleton
{
    internal PooledSkeleton(GameObject root, List<Rigidbody> bodies)
    {
        this.root = root;
        this.bodies = bodies;
    }

    /// <summary>The skeleton's object.</summary>
    public GameObject root { get; }

    /// <summary>Its rigid bodies.</summary>
    public List<Rigidbody> bodies { get; }

    /// <summary>The chest, the bone a death pushes.</summary>
    public Rigidbody spine => bodies[1];

    /// <summary>Who has it while it is lent.</summary>
    internal PL_PersonRagdoll? borrower;
}

/// <summary>
/// The rag-doll skeletons of the level, lent to persons as they die and given back when they
/// disappear. A level has thousands of persons but only the last second's dead lie on the floor, so a
/// few dozen skeletons serve them all; and a skeleton that comes back keeps its physics bodies and
/// joints, so a death allocates nothing once the pool is warm. When a wave of deaths finds the pool
/// empty, the body that has lain longest disappears early and lends its skeleton, so a wave costs
/// neither new skeletons nor more physics than the pool holds.
/// </summary>
public class PL_RagdollPool : Behaviour
{
    /// <summary>The skeleton copied into the pool (made by the rag-doll builder: bones flat under its root).</summary>
    public GameObject skeletonTemplate = null!;

    /// <summary>Skeletons made, with their physics built, when the pool wakes; more are made when they run out.</summary>
    public int countSpawnOnStart = 48;

    /// <summary>The layer a lent skeleton falls on; its contacts with what that layer meets are made room for.</summary>
    public int skeletonLayer = Layers.Dead;

    /// <summary>
    /// Whether the skeletons fall in the physics' separate worlds, which step beside the shared one on
    /// other threads: a fallen body touches only the floor and walls, so nothing in play feels the difference.
    /// </summary>
    public bool separateWorlds = true;

    /// <summary>Contacts a bone of a fallen skeleton has at once, at most: the floor, and a wall it lies against.</summary>
    private const int ContactsPerBone = 2;

    private readonly List<Rigidbody> allBodies = new();

    private readonly List<PooledSkeleton> free = new();

    // Lent skeletons, longest lent first.
    private readonly List<PooledSkeleton> lent = new();
    private Vec3[] restPositions = [];
    private Quat[] restRotations = [];
    private int made;

    // Where the free skeletons wait, outside the level, so the next level's pool finds them built.
    private PL_SkeletonShelf shelf = null!;

    /// <summary>Skeletons made so far, lent or free.</summary>
    public int countMade => made;

    /// <summary>Skeletons waiting in the pool.</summary>
    public int countFree => free.Count;

    /// <inheritdoc />
    protected override void Awake()
    {
        shelf = PL_SkeletonShelf.Find();
        Transform t = skeletonTemplate.transform;
        restPositions = new Vec3[t.childCount];
        restRotations = new Quat[t.childCount];
        for (int i = 0; i < t.childCount; i++)
        {
            restPositions[i] = t.GetChild(i).localPosition;
            restRotations[i] = t.GetChild(i).localRotation;
        }

        Fill(countSpawnOnStart);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The lent skeletons lie under their persons and go with the level; the free ones wait for the next.
        if (shelf.Exists())
        {
            shelf.Keep(skeletonTemplate, free);
        }
    }

    /// <summary>
    /// Makes skeletons until the pool has made <paramref name="count"/>, with their bodies, shapes and
    /// joints built and parked, and room for their contacts with the level, so the deaths of a match
    /// find them ready; a level calls it for its crowd once its floor and walls are in place.
    /// </summary>
    public void Reserve(int count)
    {
        Fill(count);
        Physics.ReserveContacts(allBodies, ContactsPerBone, skeletonLayer);
    }

    private void Fill(int count)
    {
        // Whatever else was switched on since the last step (the level's floor and walls, which the
        // contacts need) is built as usual first: only the skeletons are built to be parked.
        Physics.SyncTransforms();
        while (made < count && shelf.Take(skeletonTemplate) is { } kept)
        {
            // Built and parked by the level before: only the pool's lists take it in.
            made++;
            free.Add(kept);
            allBodies.AddRange(kept.bodies);
        }

        int first = free.Count;
        while (made < count)
        {
            PooledSkeleton s = Make();
            s.root.SetActive(true);
            free.Add(s);
        }

        Physics.SyncTransformsToPark();
        lent.Capacity = Math.Max(lent.Capacity, made);
        for (int i = first; i < free.Count; i++)
        {
            free[i].root.SetActive(false);
            allBodies.AddRange(free[i].bodies);
        }
    }

    /// <summary>
    /// Lends a skeleton to <paramref name="borrower"/>, switched off and in its rest pose on
    /// <paramref name="person"/>'s origin; the borrower switches it on, and gives it back with
    /// <see cref="Return"/>. With none free, the longest lent comes back first: its body disappears.
    /// </summary>
    public PooledSkeleton Take(Transform person, PL_PersonRagdoll? borrower = null)
    {
        if (free.Count == 0 && lent.Count > 0 && lent[0].borrower is { } oldest)
        {
            oldest.DisappearEarly();
        }

        PooledSkeleton s;
        if (free.Count > 0)
        {
            s = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        else
        {
            s = Make();
        }

        s.borrower = borrower;
        if (borrower is not null)
        {
            lent.Add(s);
        }

        Transform root = s.root.transform;
        root.SetParent(person, false);
        root.localPosition = Vec3.Zero;
        root.localRotation = Quat.Identity;
        int bones = Math.Min(root.childCount, restPositions.Length);
        for (int i = 0; i < bones; i++)
        {
            Transform bone = root.GetChild(i);
            bone.localPosition = restPositions[i];
            bone.localRotation = restRotations[i];
        }

        return s;
    }

    /// <summary>Takes a lent skeleton back: switched off and kept on the shelf with the other free ones.</summary>
    public void Return(PooledSkeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (skeleton.borrower is not null)
        {
            skeleton.borrower = null;
            _ = lent.Remove(skeleton);
        }

        skeleton.root.SetActive(false);
        skeleton.root.transform.SetParent(shelf.transform, false);
        free.Add(skeleton);
    }

    private PooledSkeleton Make()
    {
        GameObject root = Instantiate(skeletonTemplate, shelf.transform);
        root.SetActive(false);
        var bodies = new List<Rigidbody>();
        root.GetComponentsInChildren(true, bodies);
        if (separateWorlds)
        {
            // Skeletons in turn, so a wave of deaths, which takes the last ones made first, is shared out evenly.
            int world = 1 + (made % Physics.SeparateWorlds);
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].separateWorld = world;
            }
        }

        made++;
        return new PooledSkeleton(root, bodies);
    }
}
