using Korvel.Engine.Collections;
using Korvel.Engine.Objects;

namespace Korvel.Engine.Physics;

/// <summary>
/// The runtime's physics: keeps the world's bodies in step with the scene's rigid bodies, colliders
/// and joints, steps the world once per fixed step (0.02 s), writes dynamic bodies
/// back to their transforms and then sends the trigger and collision hooks, sorted by shape ids.
/// </summary>
public sealed partial class PhysicsSystem : IEngineSystem, IDisposable
{
    // A kinematic body that jumps farther than this in one step is placed, not swept.
    private const float TeleportDistance = 1.5f;

    private readonly IndexedSet<Rigidbody> rigidbodies = new();
    private readonly IndexedSet<Collider> colliders = new();
    private readonly IndexedSet<CharacterJoint> joints = new();
    private readonly List<Collider> pending = new();
    private readonly List<Collider> scratch = new();
    private readonly List<PhysicsBody> restingMoves = new();
    private readonly List<PhysicsBody> reserveScratch = new();
    private readonly List<PhysicsBody> reserveOne = new();
    private readonly Collision collision = new();
    private Rigidbody[] writeOrder = new Rigidbody[16];
    private Rigidbody[] found = new Rigidbody[16];
    private int[] foundDepth = new int[16];
    private int[] depthStart = new int[8];

    // The awake bodies of one depth are placed by the crew's lanes at once from this many (a wave of
    // rag dolls); below, the frame's thread places them alone, as waking the lanes would cost more.
    private const int SharedWriteBodies = 256;

    private const int WriteBatch = 64;

    private readonly WriteJob writeJob;
    private float lastStep = 0.02f;

    /// <summary>
    /// Creates a system with an empty world; the runtime makes one through GetSystem. The world steps
    /// on as many threads as the current runtime's work crew has lanes.
    /// </summary>
    public PhysicsSystem()
    {
        World.StepThreads = Runtime.Current?.Crew.LaneCount ?? 1;
        worlds[worldCount++] = World;
        stepJob = new StepJob(worlds);
        writeJob = new WriteJob(this);
        syncJob = new SyncJob(this);
    }

    internal PhysicsWorld World { get; } = new();

    internal bool queriesHitTriggers;

    /// <summary>Number of rigid bodies in the world.</summary>
    public int bodyCount => rigidbodies.Count;

    /// <summary>Number of colliders in the world.</summary>
    public int colliderCount => colliders.Count;

    internal static PhysicsSystem Require() => Runtime.Require().GetSystem<PhysicsSystem>();

    /// <inheritdoc />
    public void OnFixedStep(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0))
        {
            return;
        }

        lastStep = fixedDeltaTime;
        SyncToWorld(fixedDeltaTime);
        StepWorlds(fixedDeltaTime);
        PlaceResting();
        WriteBack();
        SendTriggerHooks();
        SendCollisionHooks();
    }

    /// <summary>Frees the world's memory; the system is unusable afterwards.</summary>
    public void Dispose()
    {
        DisposeAll();
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.system is not null)
        {
            return;
        }

        rb.system = this;
        rigidbodies.Add(rb);
        Transform t = rb.transform;
        BodyKind kind = rb.isKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        PhysicsWorld world = WorldFor(rb);
        if (rb.body is { Parked: true } elsewhere && elsewhere.World != world)
        {
            // Parked in the world the body has since moved out of.
            elsewhere.World.DiscardParked(elsewhere);
            rb.body = null;
        }

        rb.body = rb.body is { Parked: true } parked
            ? world.ReviveBody(parked, kind, t.position, t.rotation)
            : world.AddBody(kind, t.position, t.rotation, rb);
        rb.syncedVersion = t.version;
        rb.settingsDirty = true;
        rb.kinematicMoving = false;
        ApplySettings(rb, lastStep);

        // Colliders below may now belong to this body rather than to an ancestor's or to none.
        scratch.Clear();
        rb.gameObject.GetComponentsInChildren(false, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            MarkForAttach(scratch[i]);
        }

        scratch.Clear();
    }

    internal void ReserveContacts(IReadOnlyList<Rigidbody> bodies, int contactsEach, int layer)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        reserveScratch.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].body is { } b)
            {
                reserveScratch.Add(b);
            }
        }

        ReserveContactsByWorld(contactsEach, layer);
        ReserveReturns(reserveScratch);
        reserveScratch.Clear();
    }

    // Each world makes room for its own bodies; a separate world for its echoes of the statics too.
    private void ReserveContactsByWorld(int contactsEach, int layer)
    {
        for (int w = 0; w < worldCount; w++)
        {
            PhysicsWorld world = worlds[w];
            reserveOne.Clear();
            for (int i = 0; i < reserveScratch.Count; i++)
            {
                if (reserveScratch[i].World == world)
                {
                    reserveOne.Add(reserveScratch[i]);
                }
            }

            if (reserveOne.Count > 0)
            {
                if (world.IsSeparate)
                {
                    world.SyncEchoes();
                }

                world.ReserveContacts(reserveOne, contactsEach, layer);
            }
        }

        reserveOne.Clear();
    }

    // The parked bodies among those (a pool's rag dolls) may all come back in one frame, each with its
    // colliders and a joint, while every rigid body now in the scene is awake: the lists they join, and
    // the write-back lists, then grow no more.
    private void ReserveReturns(List<PhysicsBody> bodies)
    {
        int parked = 0;
        int shapes = 0;
        for (int w = 0; w < worldCount; w++)
        {
            // Each world for the bodies parked in it, which come back to it.
            PhysicsWorld world = worlds[w];
            int parkedHere = 0;
            int shapesHere = 0;
            for (int i = 0; i < bodies.Count; i++)
            {
                if (bodies[i].Parked && bodies[i].World == world)
                {
                    parkedHere++;
                    shapesHere += bodies[i].Shapes.Count;
                }
            }

            world.ReserveReturns(parkedHere, shapesHere);
            parked += parkedHere;
            shapes += shapesHere;
        }

        int awake = rigidbodies.Count + parked;
        rigidbodies.EnsureCapacity(awake);
        colliders.EnsureCapacity(colliders.Count + shapes);
        ReserveSyncOutcomes(Math.Max(awake, colliders.Count + shapes));
        joints.EnsureCapacity(joints.Count + parked);
        _ = pending.EnsureCapacity(pending.Count + shapes);
        if (awake > found.Length)
        {
            Array.Resize(ref found, awake);
            Array.Resize(ref foundDepth, awake);
            Array.Resize(ref writeOrder, awake);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.system != this)
        {
            return;
        }

        rigidbodies.Remove(rb);
        rb.system = null;
        if (rb.body is not null)
        {
            // Kept for the rigid body to come back to; destroying it lets the body go (DiscardBody).
            rb.body.World.ParkBody(rb.body);
        }

        for (int i = 0; i < rb.colliders.Count; i++)
        {
            Collider c = rb.colliders[i];
            c.parkedShape = c.shape;
            c.shape = null;
            c.attachedBody = null;
            MarkForAttach(c);
        }

        rb.colliders.Clear();
        rb.pendingAcceleration = Vec3.Zero;
        rb.pendingAngularAcceleration = Vec3.Zero;
    }

    /// <summary>Lets a destroyed rigid body's parked body go for good.</summary>
    internal static void DiscardBody(Rigidbody rb)
    {
        if (rb.body is { Parked: true } parked)
        {
            parked.World.DiscardParked(parked);
        }

        rb.body = null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.system is not null)
        {
            return;
        }

        c.system = this;
        colliders.Add(c);
        MarkForAttach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.system != this)
        {
            return;
        }

        Detach(c);
        colliders.Remove(c);
        c.system = null;
        c.needsAttach = false;
    }

    internal void AddJoint(CharacterJoint j)
    {
        if (j.system is not null)
        {
            return;
        }

        j.system = this;
        joints.Add(j);
    }

    internal void RemoveJoint(CharacterJoint j)
    {
        if (j.system != this)
        {
            return;
        }

        joints.Remove(j);
        j.system = null;
    }

    /// <summary>Attaches colliders that were enabled since the last step, so that queries see them.</summary>
    internal void FlushPending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Collider c = pending[i];
            if (c.needsAttach && c.system == this)
            {
                Attach(c);
            }
        }

        pending.Clear();
        CommitAll();
    }

    private void MarkForAttach(Collider c)
    {
        if (c.system != this)
        {
            return;
        }

        if (!c.needsAttach)
        {
            c.needsAttach = true;
            pending.Add(c);
        }
    }

    private void Attach(Collider c)
    {
        Detach(c);
        c.needsAttach = false;
        Rigidbody? rb = c.FindRigidbody();
        Transform t = c.transform;
        int layer = c.gameObject.layer;
        if (rb is not null && rb.body is { Removed: false } body)
        {
            Transform rt = rb.transform;
            ShapeGeometry g = c.GeometryIn(rt.position, rt.rotation);
            c.shape = body.World.AddShape(body, g, c.isTrigger, layer, c, c.parkedShape);
            c.parkedShape = null;
            c.attachedBody = rb;
            rb.colliders.Add(c);
        }
        else
        {
            PhysicsBody sb = World.AddBody(BodyKind.Static, t.position, t.rotation, c);
            c.staticBody = sb;
            c.shape = World.AddShape(sb, c.LocalGeometry(Vec3.Abs(t.lossyScale)), c.isTrigger, layer, c);
        }

        // Known before the body's shapes are first built, so a passive trigger never enters the broadphase.
        c.shape.ReportsTriggers = ListensToTriggers(c, c.attachedBody);

        c.syncedVersion = t.version;
        c.geometryDirty = false;
        c.cachedBodyScale = new Vec3(float.NaN);
    }

    private void Detach(Collider c)
    {
        if (c.staticBody is not null)
        {
            World.RemoveBody(c.staticBody);
            c.staticBody = null;
        }
        else if (c.shape is not null)
        {
            c.shape.Body.World.RemoveShape(c.shape);
            c.attachedBody?.colliders.Remove(c);
            c.parkedShape = c.shape;
        }

        c.shape = null;
        c.attachedBody = null;
    }
}
