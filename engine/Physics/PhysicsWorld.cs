using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvel.Engine.Physics;

/// <summary>
/// The Jitter world with what the engine adds: layers and their matrix, triggers, collision reports
/// and ray casts. It knows nothing of scene objects, so it can be driven directly. A step runs on the
/// calling thread, or shares Jitter's work out to its thread pool (<see cref="StepThreads"/>); Jitter
/// solves each island in a fixed order either way and every report is sorted by shape ids, so equal
/// inputs give equal runs, with any number of threads.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    // Bodies in the order they joined; one that leaves keeps its slot until the list is next read, so a
    // wave of rag dolls going back to the pool closes the gaps once rather than shifting the list for each bone.
    private readonly List<PhysicsBody> bodies = new();
    private int leftBodies;
    private readonly List<PhysicsBody> dirtyBodies = new();
    private readonly Action<Arbiter> beginCollide;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter;
    // The matrix the broadphase's pairs were last gathered under. A scene that sets its matrix up again
    // (all off, then its pairs on) ends where it began, and gathering again would cost a large table.
    private readonly uint[] filteredRows = new uint[LayerMatrix.LayerCount];
    private int nextBodyId = 1;
    private int nextShapeId = 1;
    private int stepThreads = 1;
    private bool disposed;

    /// <summary>
    /// Creates an empty world. With passiveTriggersInBroadphase every shape goes into Jitter's
    /// broadphase, passive triggers too: slower in crowds, but the plain reference the faster way is checked against.
    /// </summary>
    public PhysicsWorld(bool passiveTriggersInBroadphase = false)
        : this(new LayerMatrix(), null, passiveTriggersInBroadphase)
    {
    }

    private PhysicsWorld(LayerMatrix layers, PhysicsWorld? shared, bool passiveTriggersInBroadphase)
    {
        Layers = layers;
        Shared = shared;
        PassiveTriggersInBroadphase = passiveTriggersInBroadphase;
        JWorld = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SolveMode = SolveMode.Deterministic,

            // Two substeps of 0.01 s keep rag doll joints tight on impact at the 0.02 s fixed step.
            SubstepCount = 2,
            NarrowPhaseFilter = null,
            BroadPhaseFilter = new PairFilter(this),
        };
        treeFilter = KeepsPair;
        JWorld.DynamicTree.Filter = treeFilter;
        Layers.CopyTo(filteredRows);
        beginCollide = OnBeginCollide;

        // Before this world can step, and so before any world can.
        _ = JitterPool.Threads;
    }

    /// <summary>Which layers meet.</summary>
    public LayerMatrix Layers { get; }

    internal World JWorld { get; }

    /// <summary>
    /// Threads a step runs on, the calling one included (1 by default: all on the calling thread).
    /// Above one, the step is shared with Jitter's pool, whatever its size (<see cref="JitterPool"/>).
    /// </summary>
    public int StepThreads
    {
        get => stepThreads;
        set => stepThreads = Math.Max(value, 1);
    }

    /// <summary>
    /// Awake bodies from which a step runs on <see cref="StepThreads"/> threads rather than one; never by
    /// default. Jitter's shared step, even solving in its repeatable order, ended a long crowded match
    /// differently in a few runs in a hundred on a busy machine, and a seeded match must replay.
    /// </summary>
    public int SharedStepBodies { get; set; } = int.MaxValue;

    /// <summary>Whether passive triggers stay in Jitter's broadphase like every other shape.</summary>
    internal bool PassiveTriggersInBroadphase { get; }

    /// <summary>Bodies in the world, in creation order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies
    {
        get
        {
            CloseBodyGaps();
            return bodies;
        }
    }

    public Vec3 Gravity
    {
        get => JWorld.Gravity;
        set => JWorld.Gravity = value;
    }

    public PhysicsBody AddBody(BodyKind kind, Vec3 framePosition, Quat frameRotation, object? owner = null)
    {
        RigidBody jb = JWorld.CreateRigidBody();
        var body = new PhysicsBody(this, jb, nextBodyId++, kind, owner);
        jb.MotionType = kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        jb.Damping = (0f, 0f);
        if (!IsSeparate)
        {
            jb.BeginCollide += beginCollide;
        }

        if (kind == BodyKind.Dynamic)
        {
            ReserveConnections(jb);
        }

        body.Teleport(framePosition, frameRotation);
        JoinBodies(body);
        return body;
    }

    /// <summary>Takes a body and its shapes and joints out of the world; its trigger pairs end at the next step.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.Removed)
        {
            return;
        }

        DetachFromWorld(body);
        body.JBody.BeginCollide -= beginCollide;
        JWorld.Remove(body.JBody);
    }

    /// <summary>A new shape on the body; <paramref name="reuse"/>, a shape that left this body, is taken back instead when it fits.</summary>
    public PhysicsShape AddShape(PhysicsBody body, in ShapeGeometry geometry, bool isTrigger = false, int layer = 0, object? owner = null, PhysicsShape? reuse = null)
    {
        ThrowIfRemoved(body);
        PhysicsShape shape;
        if (reuse is not null && reuse.CanRevive(body, geometry) && ReferenceEquals(reuse.Owner, owner))
        {
            shape = reuse;
            shape.Revive(nextShapeId++, geometry, isTrigger, layer);
        }
        else
        {
            shape = new PhysicsShape(body, nextShapeId++, geometry, isTrigger, layer, owner);
        }

        body.AddShapeInternal(shape);
        MarkDirty(body);
        return shape;
    }

    public void RemoveShape(PhysicsShape shape)
    {
        if (shape.Removed)
        {
            return;
        }

        shape.Removed = true;
        PhysicsBody body = shape.Body;
        if (!body.Removed)
        {
            body.RemoveShapeInternal(shape);
            MarkDirty(body);
        }
    }

    /// <summary>New dimensions or placement in the body frame; a trigger is reshaped at once, a solid shape with its body at the next step.</summary>
    public void SetGeometry(PhysicsShape shape, in ShapeGeometry geometry)
    {
        if (shape.Removed)
        {
            return;
        }

        shape.Geometry = geometry;
        if (shape.IsTrigger && !shape.Body.ShapesDirty)
        {
            shape.Body.ReshapeInPlace(shape);
        }
        else
        {
            MarkDirty(shape.Body);
        }
    }

    public void SetTrigger(PhysicsShape shape, bool isTrigger)
    {
        if (shape.Removed || shape.IsTrigger == isTrigger)
        {
            return;
        }

        shape.IsTrigger = isTrigger;
        MarkDirty(shape.Body);
    }

    public void SetMass(PhysicsBody body, float mass)
    {
        body.Mass = mass;
        if (body.ShapesDirty)
        {
            MarkDirty(body);
        }
    }

    public void SetKind(PhysicsBody body, BodyKind kind)
    {
        body.SetKind(kind);
        if (body.ShapesDirty)
        {
            MarkDirty(body);
        }
    }

    /// <summary>Applies pending shape changes, so that queries see them before the next step.</summary>
    public void Commit()
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            PhysicsBody b = dirtyBodies[i];
            b.InDirtyList = false;
            if (!b.Removed && b.ShapesDirty)
            {
                b.RebuildShapes();
            }
        }

        dirtyBodies.Clear();
    }

    /// <summary>One step of dt seconds on this thread, then the trigger and collision reports of the step.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        RestoreOutOfTree();
        Commit();
        SleepParked();
        if (!Layers.Matches(filteredRows))
        {
            // Setting the filter makes the tree gather its pairs again under the new matrix.
            Layers.CopyTo(filteredRows);
            JWorld.DynamicTree.Filter = treeFilter;
        }

        BeginStepReports();

        // Jitter's narrow phase comes first in its step too: both test the placements of the step's start.
        FindPassivePairs();

        // Waking the workers costs more than it saves until a few hundred bodies move (a wave of rag
        // dolls), so this may change from step to step where sharing is switched on.
        bool shared = stepThreads > 1 && JitterPool.Threads > 1 && JWorld.RigidBodies.ActiveCount >= SharedStepBodies;
        JWorld.Step(dt, multiThread: shared);
        EndStepReports();
    }

    private void DetachFromWorld(PhysicsBody body)
    {
        body.LeavingStatics();
        body.Removed = true;
        for (int i = 0; i < body.Shapes.Count; i++)
        {
            body.Shapes[i].Removed = true;
        }

        leftBodies++;
        if (body.InDirtyList)
        {
            dirtyBodies.Remove(body);
            body.InDirtyList = false;
        }
    }

    private void JoinBodies(PhysicsBody body)
    {
        body.BodySlot = bodies.Count;
        bodies.Add(body);
    }

    /// <summary>Drops the slots of bodies that left (a body that came back since sits in a later slot), keeping the order.</summary>
    private void CloseBodyGaps()
    {
        if (leftBodies == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody b = bodies[i];
            if (!b.Removed && b.BodySlot == i)
            {
                b.BodySlot = kept;
                bodies[kept++] = b;
            }
        }

        bodies.RemoveRange(kept, bodies.Count - kept);
        leftBodies = 0;
    }

    internal bool IsDisposed => disposed;

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            JWorld.Dispose();
        }
    }

    internal void MarkDirty(PhysicsBody body)
    {
        body.ShapesDirty = true;
        if (!body.InDirtyList)
        {
            body.InDirtyList = true;
            dirtyBodies.Add(body);
        }
    }

    internal static PhysicsShape? ShapeOf(IDynamicTreeProxy proxy) => (proxy as PhysicsShape.OwnedShape)?.Owner;

    /// <summary>
    /// Which pairs the broadphase keeps at all: none on one body, none whose layers do not meet. Crowds
    /// of rag dolls on a layer that meets only the arena would otherwise fill it with pairs the pair
    /// filter turns down every step. A shape that changes layer is reinserted (see PhysicsShape.Layer).
    /// Called from Jitter's workers in a shared step, so it only reads.
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!World.DefaultDynamicTreeFilter(proxyA, proxyB))
        {
            return false;
        }

        PhysicsShape? a = ShapeOf(proxyA);
        PhysicsShape? b = ShapeOf(proxyB);
        return a is null || b is null || Layers.Collides(a.Layer, b.Layer);
    }

    private static void ThrowIfRemoved(PhysicsBody body)
    {
        if (body.Removed)
        {
            throw new InvalidOperationException("The body has left the world.");
        }
    }

    /// <summary>
    /// Decides every pair the broadphase meets: matrix, joints, triggers (tested here, never solved).
    /// Runs on Jitter's workers in a shared step: it reads the world and only adds trigger pairs.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld world;

        public PairFilter(PhysicsWorld world) => this.world = world;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            PhysicsShape? a = ShapeOf(proxyA);
            PhysicsShape? b = ShapeOf(proxyB);
            if (a is null || b is null || !world.Layers.Collides(a.Layer, b.Layer))
            {
                return false;
            }

            PhysicsBody ba = a.Body;
            PhysicsBody bb = b.Body;
            if (ba.IgnoresCollisionWith(bb))
            {
                return false;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                if (world.IsSeparate || (ba.Kind == BodyKind.Static && bb.Kind == BodyKind.Static) || !(a.ReportsTriggers || b.ReportsTriggers))
                {
                    return false;
                }

                ref RigidBodyData da = ref ba.JBody.Data;
                ref RigidBodyData db = ref bb.JBody.Data;
                RigidBodyShape sa = a.Shape;
                RigidBodyShape sb = b.Shape;
                if (NarrowPhase.Overlap(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position))
                {
                    world.AddTriggerPair(a, b);
                }

                return false;
            }

            return true;
        }
    }
}
