using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;
using Korvel.Engine.Rendering;

namespace Korvel.Pelmora;

/// <summary>A person's physics skeleton, switched on at death, and its hit trigger.</summary>
public class PL_PersonRagdoll : Behaviour, IPoseSource
{
    /// <summary>The owner.</summary>
    public PL_Person person = null!;

    /// <summary>The bones with their bodies and colliders; inactive while the person is alive. Borrowed from <see cref="pool"/> when the person has none of its own.</summary>
    public GameObject skelet = null!;

    /// <summary>The level's skeletons, lent at death; set when the person is initialised.</summary>
    [NotCopied]
    public PL_RagdollPool? pool;

    private PooledSkeleton? borrowed;
    private List<Rigidbody>? ownBodies;

    /// <summary>The holder of the hit trigger that flying items detect.</summary>
    public GameObject trigger = null!;

    /// <summary>The skeleton's rigid bodies.</summary>
    public List<Rigidbody> rbs = new();

    /// <summary>The spine's body, the one <see cref="AddForce"/> pushes.</summary>
    public Rigidbody spineRB = null!;

    /// <summary>Sideways strength of <see cref="AddForce"/>.</summary>
    public float forceMultiplier = 1f;

    /// <summary>Upward impulse of <see cref="AddForce"/>.</summary>
    public float fixedForceY = 1.4f;

    /// <summary>True while the skeleton is switched off.</summary>
    public bool isAllKinematic;

    /// <inheritdoc />
    public IReadOnlyList<Rigidbody>? ActivePoseBodies => skelet.Exists() && skelet.activeInHierarchy ? rbs : null;

    /// <summary>Switches the skeleton off (true) or on (false) by its object's active flag.</summary>
    public void SetRigidbodiesKinematic(bool isKinematic)
    {
        isAllKinematic = isKinematic;
        if (!isKinematic && !skelet.Exists())
        {
            Borrow();
        }

        if (skelet.Exists())
        {
            skelet.SetActive(!isKinematic);
        }
    }

    /// <summary>Gives a borrowed skeleton back to the pool (switched off); nothing for a skeleton of the person's own.</summary>
    public void ReturnSkeleton()
    {
        if (borrowed is null)
        {
            return;
        }

        isAllKinematic = true;
        if (pool.Exists())
        {
            pool.Return(borrowed);
        }

        borrowed = null;
        skelet = null!;
        rbs = ownBodies ?? rbs;
        spineRB = null!;
    }

    /// <summary>Gives the skeleton back and hides the body now, before its second on the floor is over: the pool ran dry.</summary>
    internal void DisappearEarly()
    {
        ReturnSkeleton();
        person.gameObject.SetActive(false);
    }

    private void Borrow()
    {
        if (!pool.Exists())
        {
            return;
        }

        borrowed = pool.Take(transform, this);
        ownBodies = rbs;
        skelet = borrowed.root;
        rbs = borrowed.bodies;
        spineRB = borrowed.spine;
    }

    /// <summary>Switches the skeleton off.</summary>
    public void SetRigidbodiesKinematic_True() => SetRigidbodiesKinematic(true);

    /// <summary>Switches the skeleton on.</summary>
    public void SetRigidbodiesKinematic_False() => SetRigidbodiesKinematic(false);

    /// <summary>Collects the bodies on this object and its active descendants.</summary>
    public void FindAllRigidbodies()
    {
        rbs = new List<Rigidbody>();
        gameObject.GetComponentsInChildren(false, rbs);
    }

    /// <summary>Puts every listed body's object on a physics layer.</summary>
    public void ChangeLayer(int layer)
    {
        for (int i = 0; i < rbs.Count; i++)
        {
            if (rbs[i].Exists())
            {
                rbs[i].gameObject.layer = layer;
            }
        }
    }

    /// <summary>Pushes the spine away from a point, sideways along X and up.</summary>
    public void AddForce(Vec3 from)
    {
        if (isAllKinematic)
        {
            return;
        }

        float spineX = spineRB.transform.position.X;
        float s = spineX < from.X ? -1f : spineX > from.X ? 1f : (GameRandom.Range(0, 2) - 0.5f) * 2f;
        spineRB.AddForce(new Vec3(s * forceMultiplier, fixedForceY, 0f), ForceMode.Impulse);
    }
}
