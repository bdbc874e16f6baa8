using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Korvel.Engine.Physics;

/// <summary>
/// Parked bodies: a rigid body that is switched off leaves the world as if removed, but keeps its
/// Jitter body (without shapes, so it costs the step nothing) and its shapes and joints, so switching
/// it on again (a pooled rag doll) allocates nothing. It goes for good when its owner is destroyed.
/// </summary>
/// <remarks>
/// A dynamic body stays dynamic and is put to sleep with its island (a whole skeleton, held together
/// by its joints) before the next step: the island keeps its bodies while parked, so Jitter has no
/// island to split now and merge again at the revival, which would grow its island sets. A body whose
/// island still holds a body in play, and a kinematic body, are parked static instead.
/// </remarks>
internal sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> parkedAwake = new();
    private readonly List<PhysicsBody> outOfTree = new();
    private Arbiter[] arbiterScratch = new Arbiter[8];

    /// <summary>Takes the body out of the world like <see cref="RemoveBody"/> but keeps it for <see cref="ReviveBody"/>.</summary>
    public void ParkBody(PhysicsBody body)
    {
        if (body.Removed)
        {
            return;
        }

        DetachFromWorld(body);
        body.Parked = true;
        RigidBody jb = body.JBody;

        // One by one from the end: ClearShapes copies the list first.
        for (int i = jb.Shapes.Count - 1; i >= 0; i--)
        {
            jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
        }

        body.ShapesInJitter = 0;

        // A contact outliving its shapes would hold stale points when the body comes back.
        int contacts = jb.Contacts.Count;
        if (contacts > 0)
        {
            if (arbiterScratch.Length < contacts)
            {
                arbiterScratch = new Arbiter[Math.Max(contacts, 2 * arbiterScratch.Length)];
            }

            jb.Contacts.CopyTo(arbiterScratch);
            for (int i = 0; i < contacts; i++)
            {
                JWorld.Remove(arbiterScratch[i]);
                arbiterScratch[i] = null!;
            }
        }

        if (body.Kind == BodyKind.Dynamic)
        {
            jb.Velocity = Vec3.Zero;
            jb.AngularVelocity = Vec3.Zero;
            parkedAwake.Add(body);
        }
        else
        {
            ParkStatic(body);
        }

        for (int i = 0; i < body.Shapes.Count; i++)
        {
            body.Shapes[i].InTree = false;
        }
    }

    /// <summary>
    /// While set, bodies rebuilt get their mass, centre and placement but their shapes stay out of Jitter
    /// (and its broadphase): a pool being filled parks them at once, which would take the shapes out again.
    /// </summary>
    internal bool BuildingToPark { get; set; }

    internal void LeftOutOfTree(PhysicsBody body) => outOfTree.Add(body);

    /// <summary>Before a step: a body built to be parked that is still in play is built again, shapes and all.</summary>
    private void RestoreOutOfTree()
    {
        for (int i = 0; i < outOfTree.Count; i++)
        {
            PhysicsBody body = outOfTree[i];
            if (!body.Removed)
            {
                MarkDirty(body);
            }
        }

        outOfTree.Clear();
    }

    /// <summary>Before a step: the islands of the bodies parked since the last one go to sleep, or the bodies go static.</summary>
    private void SleepParked()
    {
        for (int i = 0; i < parkedAwake.Count; i++)
        {
            PhysicsBody body = parkedAwake[i];
            RigidBody jb = body.JBody;
            if (!body.Parked || body.Kind != BodyKind.Dynamic || !jb.IsActive)
            {
                continue;
            }

            Island island = jb.Island;
            if (AllParked(island))
            {
                JWorld.ForceSleepIsland(island);
            }
            else
            {
                ParkStatic(body);
            }
        }

        parkedAwake.Clear();
    }

    private static bool AllParked(Island island)
    {
        foreach (RigidBody jb in island.Bodies)
        {
            if (jb.Tag is not PhysicsBody { Parked: true })
            {
                return false;
            }
        }

        return true;
    }

    // Static: no integration, no island, and joints to it are suspended until it is dynamic again.
    private static void ParkStatic(PhysicsBody body) => body.SetKind(BodyKind.Static);

    /// <summary>Brings a parked body back at a placement with a new id; its colliders attach to it again.</summary>
    public PhysicsBody ReviveBody(PhysicsBody body, BodyKind kind, Vec3 framePosition, Quat frameRotation)
    {
        if (!body.Parked)
        {
            throw new InvalidOperationException("Only a parked body can come back.");
        }

        body.Parked = false;
        body.Removed = false;
        body.Id = nextBodyId++;
        body.Shapes.Clear();
        body.SetKind(kind);
        RigidBody jb = body.JBody;
        jb.Velocity = Vec3.Zero;
        jb.AngularVelocity = Vec3.Zero;
        jb.Damping = (0f, 0f);
        body.Teleport(framePosition, frameRotation);
        if (kind == BodyKind.Dynamic)
        {
            jb.SetActivationState(true);
        }

        JoinBodies(body);
        MarkDirty(body);
        return body;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> parked bodies with <paramref name="shapes"/> shapes in all to
    /// come back between two steps: the slots of those that left meanwhile stay until the step, so the
    /// body list may hold both; and their shapes join the broadphase.
    /// </summary>
    public void ReserveReturns(int count, int shapes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegative(shapes);
        _ = bodies.EnsureCapacity(bodies.Count + (2 * count));
        _ = dirtyBodies.EnsureCapacity(dirtyBodies.Count + count);
        _ = parkedAwake.EnsureCapacity(parkedAwake.Count + count);
        ReserveTree(shapes);
    }

    /// <summary>Removes a parked body's Jitter body (and the constraints still on it) for good.</summary>
    public void DiscardParked(PhysicsBody body)
    {
        if (!body.Parked || disposed)
        {
            return;
        }

        body.Parked = false;
        body.JBody.BeginCollide -= beginCollide;
        JWorld.Remove(body.JBody);
    }
}
