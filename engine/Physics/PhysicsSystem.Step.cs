/*
 * Carries state from the scene's components into the physics worlds and back out again. Going in,
 * pending objects are built, then bodies, colliders and joints are synced in that order, since a
 * collider is measured in the frame of its body. Coming out, awake dynamic bodies write their
 * placements to transforms, parents before children, and contact reports become hook calls on both
 * objects of a pair. The two directions share the version numbers: a write-back records the
 * transform's version, so a later mismatch means that something else moved it.
 */
using Korvel.Engine.Objects;
using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Expects a live body, which SyncBody has checked by the time it calls this. Drag takes dt as
    /// well, so it is set for the step length in use at that moment.
    /// </summary>
    private static void ApplySettings(Rigidbody rb, float dt)
    {
        PhysicsBody b = rb.body!;
        b.SetDrag(rb.drag, rb.angularDrag, dt);
        b.UseGravity = rb.useGravity;
        // Mass goes through the world rather than a plain property, so it is sent only when the
        // value really differs.
        if (b.Mass != rb.mass)
        {
            b.World.SetMass(b, rb.mass);
        }

        rb.settingsDirty = false;
    }

    /// <summary>Builds what is pending for objects that are switched off right after: their shapes stay out of the broadphase.</summary>
    internal void BuildPendingToPark()
    {
        // The flag goes up on every world made so far, and the finally block takes it down even if
        // a build throws; left on, it would also apply to objects that are built to stay active.
        SetBuildingToPark(true);
        try
        {
            BuildPending();
        }
        finally
        {
            SetBuildingToPark(false);
        }
    }

    internal void BuildPending()
    {
        // Bodies and shapes come first, because a joint synced before them could miss a body still
        // waiting to be built.
        FlushPending();
        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].Sync();
        }
    }

    private void SyncToWorld(float dt)
    {
        FlushPending();
        WorkCrew? lanes = SyncLanes();
        SyncBodies(dt, lanes);
        SyncColliders(lanes);

        // Whatever the two passes above have queued is built here, so the joints see the finished
        // bodies.
        FlushPending();
        SyncJoints(lanes);
    }

    /// <summary>
    /// The direction of control depends on the kind. A kinematic body follows its transform, by a
    /// timed move or a teleport; a dynamic one is led by the simulation, and a changed transform
    /// only makes it jump. Settings are applied before that split, so both kinds get them.
    /// </summary>
    private void SyncBody(Rigidbody rb, float dt)
    {
        PhysicsBody? b = rb.body;
        if (b is null || b.Removed)
        {
            return;
        }

        if (rb.settingsDirty)
        {
            ApplySettings(rb, dt);
        }

        Transform t = rb.transform;
        int version = t.version;
        if (b.Kind == BodyKind.Kinematic)
        {
            if (b.CanRest)
            {
                b.Rest();
                SyncResting(rb, b, t, version);
                return;
            }

            b.Wake();
            if (version != rb.syncedVersion)
            {
                rb.syncedVersion = version;
                Vec3 pos = t.position;
                Quat rot = t.rotation;
                // Both sides are squared, which spares a square root. FramePosition is where the
                // body stands now, so the distance is that of this one move.
                if (Vec3.DistanceSquared(pos, b.FramePosition) > TeleportDistance * TeleportDistance)
                {
                    b.Teleport(pos, rot);
                    // A jump must not leave speed behind, or the body would push what it touches
                    // as if it had swept the whole way.
                    b.Velocity = Vec3.Zero;
                    b.AngularVelocity = Vec3.Zero;
                    rb.kinematicMoving = false;
                }
                else
                {
                    b.MoveKinematic(pos, rot, dt);
                    rb.kinematicMoving = true;
                }
            }
            else if (rb.kinematicMoving)
            {
                // The transform has stopped since the last sync. The velocity of the last move is
                // cleared once, as otherwise the body would coast on past its transform;
                // kinematicMoving keeps this from repeating each step.
                b.Velocity = Vec3.Zero;
                b.AngularVelocity = Vec3.Zero;
                rb.kinematicMoving = false;
            }

            return;
        }

        if (version != rb.syncedVersion)
        {
            // Someone moved the transform (or a parent of it): the body jumps there.
            b.Teleport(t.position, t.rotation);
            rb.syncedVersion = version;
        }

        // Accelerations gathered since the last sync become one change of velocity: 10 units at a
        // dt of 0.02 add 0.2. Clearing the sum makes it count for one step only. This comes after
        // the teleport, so it acts on the body in its new place.
        if (rb.pendingAcceleration != Vec3.Zero)
        {
            b.Velocity += rb.pendingAcceleration * dt;
            rb.pendingAcceleration = Vec3.Zero;
        }

        if (rb.pendingAngularAcceleration != Vec3.Zero)
        {
            b.AngularVelocity += rb.pendingAngularAcceleration * dt;
            rb.pendingAngularAcceleration = Vec3.Zero;
        }
    }

    // A resting body takes its new placement after the step, as a moved kinematic body arrives there
    // at the step's end; a far jump is a teleport now, as for a moving one.
    private void SyncResting(Rigidbody rb, PhysicsBody b, Transform t, int version)
    {
        if (version == rb.syncedVersion)
        {
            return;
        }

        // Recorded now although the placement is taken later, so the same move is not queued
        // twice.
        rb.syncedVersion = version;
        Vec3 pos = t.position;
        Quat rot = t.rotation;
        if (Vec3.DistanceSquared(pos, b.FramePosition) > TeleportDistance * TeleportDistance)
        {
            b.Teleport(pos, rot);
            return;
        }

        b.SetRestTarget(pos, rot);
        restingMoves.Add(b);
    }

    private void PlaceResting()
    {
        for (int i = 0; i < restingMoves.Count; i++)
        {
            PhysicsBody b = restingMoves[i];
            // A body can be removed or woken between being queued and this call; its stored target
            // is then out of date and is skipped. The list is emptied either way.
            if (!b.Removed && b.Resting)
            {
                b.TakeRestTarget();
            }
        }

        restingMoves.Clear();
    }

    private void SyncCollider(Collider c)
    {
        // Attaching can leave the collider without a shape, hence the null check that follows.
        if (c.needsAttach)
        {
            Attach(c);
        }

        PhysicsShape? s = c.shape;
        if (s is null)
        {
            return;
        }

        GameObject go = c.gameObject;
        // Layer and listeners can change without touching the transform's version, so they are
        // refreshed before the early return below. Both setters do nothing when the value is the
        // same.
        s.Layer = go.layer;
        Rigidbody? rb = c.attachedBody;
        s.ReportsTriggers = ListensToTriggers(c, rb);

        Transform t = c.transform;
        int version = t.version;
        if (version == c.syncedVersion && !c.geometryDirty)
        {
            return;
        }

        c.syncedVersion = version;
        ShapeGeometry g;
        if (rb is not null)
        {
            Transform rt = rb.transform;
            if (rb.gameObject != go && !t.IsChildOf(rt))
            {
                // Moved out from under its body.
                Attach(c);
                return;
            }

            // Most colliders sit on their body's object or right below it and only move with it.
            // The body's placement was just read, so whether anything above it is scaled is known.
            Vec3 bodyScale = rt.hasUnitScale ? Vec3.One : rt.lossyScale;
            bool same = rb.gameObject == go;
            bool direct = t.parent == rt;
            // Three cases follow: a collider on the body's own object, one directly below it, and
            // one deeper down. The first two can compare cached values and leave early; the deeper
            // one is measured again whenever its version changes, as any transform in between may
            // have moved.
            if (same)
            {
                // In its own body's frame a collider changes only with its scale.
                if (!c.geometryDirty && c.cachedBodyScale == bodyScale)
                {
                    return;
                }

                c.cachedBodyScale = bodyScale;
            }
            else if (!c.geometryDirty && direct && c.cachedLocalPosition == t.localPosition && c.cachedLocalRotation == t.localRotation
                && c.cachedLocalScale == t.localScale && c.cachedBodyScale == bodyScale)
            {
                return;
            }
            else if (direct)
            {
                c.cachedLocalPosition = t.localPosition;
                c.cachedLocalRotation = t.localRotation;
                c.cachedLocalScale = t.localScale;
                c.cachedBodyScale = bodyScale;
            }
            else
            {
                // NaN equals nothing, itself included, so the cached scale cannot match by chance
                // if this collider later becomes a direct child.
                c.cachedBodyScale = new Vec3(float.NaN);
            }

            // The absolute value drops mirroring: a scale of (-2, 1, 1) sizes the shape as (2, 1,
            // 1).
            g = same ? c.LocalGeometry(Vec3.Abs(bodyScale)) : c.GeometryIn(rt.position, rt.rotation);
        }
        else
        {
            // A rigid body has turned up on the object or above it, so the collider has to leave
            // its static body.
            if (c.FindRigidbody() is not null)
            {
                Attach(c);
                return;
            }

            PhysicsBody sb = c.staticBody!;
            Vec3 pos = t.position;
            Quat rot = t.rotation;
            // The squared limit 1e-12 is a distance of 1e-6. The dot product is the cosine of half
            // the angle between the rotations, so its limit is roughly 0.05 degrees; the absolute
            // value is needed because q and -q are the same rotation.
            if (Vec3.DistanceSquared(pos, sb.FramePosition) > 1e-12f || MathF.Abs(Quat.Dot(rot, sb.FrameRotation)) < 1 - 1e-7f)
            {
                sb.Teleport(pos, rot);
            }

            g = c.LocalGeometry(Vec3.Abs(t.lossyScale));
        }

        c.geometryDirty = false;
        // Reached only after a transform change or with geometryDirty set, so a new isTrigger
        // value alone does not get this far without that flag.
        if (s.IsTrigger != c.isTrigger)
        {
            s.Body.World.SetTrigger(s, c.isTrigger);
        }

        // Rounding in the frame conversion gives slightly different numbers for an unmoved shape;
        // the tolerant comparison keeps those from replacing the geometry.
        if (!g.NearlyEquals(s.Geometry))
        {
            s.Body.World.SetGeometry(s, g);
        }
    }

    /// <summary>Whether a behaviour on the collider's object, or on its body's, has a trigger hook.</summary>
    private static bool ListensToTriggers(Collider c, Rigidbody? rb)
    {
        GameObject go = c.gameObject;
        GameObject? bodyObject = rb is not null && rb.gameObject != go ? rb.gameObject : null;
        int own = go.componentsVersion;
        // -1 stands for having no separate body object. The object itself is compared too, since
        // two bodies' objects may have equal version numbers.
        int other = bodyObject?.componentsVersion ?? -1;
        if (own != c.listenOwnVersion || other != c.listenBodyVersion || !ReferenceEquals(bodyObject, c.listenBodyObject))
        {
            c.listenOwnVersion = own;
            c.listenBodyVersion = other;
            c.listenBodyObject = bodyObject;
            c.listens = ListensToTriggers(go) || (bodyObject is not null && ListensToTriggers(bodyObject));
        }

        return c.listens;
    }

    private static bool ListensToTriggers(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Info.HasTriggerHooks)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The count and the greatest depth run on across the worlds, so bodies of different worlds are
    /// sorted together; one may be parented under another.
    /// </summary>
    private void WriteBack()
    {
        int n = 0;
        int deepest = 0;
        for (int i = 0; i < worldCount; i++)
        {
            FindAwake(worlds[i], ref n, ref deepest);
        }

        WriteInDepthOrder(n, deepest);
    }

    // Only Jitter's awake bodies can have moved: in a crowd most rigid bodies are resting hit capsules
    // or sleeping rag dolls. Their order does not matter, as the writes go by depth.
    private void FindAwake(PhysicsWorld world, ref int n, ref int deepest)
    {
        var awake = world.JWorld.RigidBodies;
        for (int i = 0; i < awake.ActiveCount; i++)
        {
            // The tag must lead to a rigid body that still points back to this very body and
            // belongs to this system, which leaves out bodies that were replaced.
            if (awake[i].Tag is not PhysicsBody { Owner: Rigidbody rb } b || rb.body != b || rb.system != this
                || b.Removed || b.Kind != BodyKind.Dynamic)
            {
                continue;
            }

            // The three arrays share one index range, so they grow together.
            if (n == found.Length)
            {
                Array.Resize(ref found, n * 2);
                Array.Resize(ref foundDepth, n * 2);
                Array.Resize(ref writeOrder, n * 2);
            }

            // Every ancestor counts, with or without a rigid body; a root object has depth 0.
            int depth = 0;
            for (Transform? p = rb.transform.parent; p is not null; p = p.parent)
            {
                depth++;
            }

            found[n] = rb;
            foundDepth[n] = depth;
            deepest = Math.Max(deepest, depth);
            n++;
        }
    }

    private void WriteInDepthOrder(int n, int deepest)
    {
        // Parents first, so that a child's placement is set under its parent's new one (a counting sort);
        // bodies at one depth are never above one another, so their order is free.
        if (depthStart.Length < deepest + 2)
        {
            Array.Resize(ref depthStart, deepest + 2);
        }

        Array.Clear(depthStart, 0, deepest + 2);
        for (int i = 0; i < n; i++)
        {
            // Counts are stored one slot up, so that the running sum turns them into start
            // positions. For depths 1, 0, 1 the slots hold 0, 1, 2 and then 0, 1, 3: depth 0
            // starts at 0 and depth 1 at 1. Placing the bodies moves each start on to its end,
            // giving 1, 3, 3.
            depthStart[foundDepth[i] + 1]++;
        }

        for (int d = 0; d <= deepest; d++)
        {
            depthStart[d + 1] += depthStart[d];
        }

        for (int i = 0; i < n; i++)
        {
            writeOrder[depthStart[foundDepth[i]]++] = found[i];
            found[i] = null!;
        }

        // depthStart[d] is now where depth d ends.
        WorkCrew? lanes = Runtime.Current?.Crew;
        int from = 0;
        for (int d = 0; d <= deepest; d++)
        {
            int to = depthStart[d];
            if (lanes is { LaneCount: > 1 } && to - from >= SharedWriteBodies)
            {
                // Bodies at one depth are never above one another, and their parents were placed at the
                // depths before: made clean here, the lanes only read above what they write.
                for (int i = from; i < to; i++)
                {
                    writeOrder[i].transform.parent?.CleanForChildWriters();
                }

                // The job's ranges count from zero within this depth, so From shifts them to the
                // right part of writeOrder: with From at 40, the range 0 to 8 covers entries 40 to
                // 47.
                writeJob.From = from;
                lanes.For(to - from, WriteBatch, writeJob);
            }
            else
            {
                WriteBodies(from, to);
            }

            from = to;
        }

        // Drops the references, so the reused array does not keep destroyed bodies alive.
        Array.Clear(writeOrder, 0, n);
    }

    /// <summary>
    /// May run on several lanes at once over separate ranges, so it must touch nothing shared
    /// beyond the bodies in its own range.
    /// </summary>
    private void WriteBodies(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            Rigidbody rb = writeOrder[i];
            PhysicsBody b = rb.body!;
            Transform t = rb.transform;
            t.SetPositionAndRotation(b.FramePosition, b.FrameRotation);
            _ = t.position;
            // Taken after the write, so that SyncBody does not mistake the simulation's own move
            // for an outside one and teleport the body.
            rb.syncedVersion = t.version;
        }
    }

    private sealed class WriteJob(PhysicsSystem system) : IRangeJob
    {
        public int From;

        public void Execute(int start, int end, int lane) => system.WriteBodies(From + start, From + end);
    }

    private void SendTriggerHooks()
    {
        var reports = World.TriggerReports;
        for (int i = 0; i < reports.Count; i++)
        {
            TriggerReport r = reports[i];
            if (r.A.Owner is not Collider a || r.B.Owner is not Collider b)
            {
                continue;
            }

            // A pair whose side left the world during this dispatch gets no more enters or stays.
            if (r.Phase != TriggerPhase.Exit && (a.shape != r.A || b.shape != r.B))
            {
                continue;
            }

            // The body comes from the shape, whose body never changes, and not from the collider,
            // which may have been attached elsewhere since; an exit thus reaches the object the
            // pair was made with.
            SendTrigger(r.Phase, a, b, r.A.Body.Owner as Rigidbody);
            SendTrigger(r.Phase, b, a, r.B.Body.Owner as Rigidbody);
        }
    }

    private static void SendTrigger(TriggerPhase phase, Collider receiver, Collider other, Rigidbody? receiverBody)
    {
        GameObject go = receiver.gameObject;
        SendTrigger(phase, go, other);
        // A collider on the body's own object would otherwise get the same hook twice.
        if (receiverBody is not null && receiverBody.gameObject != go)
        {
            SendTrigger(phase, receiverBody.gameObject, other);
        }
    }

    private static void SendTrigger(TriggerPhase phase, GameObject go, Collider other)
    {
        // Checked for each send, because an earlier hook in the same dispatch may have destroyed
        // the object or switched it off.
        if (go.IsDestroyed || !go.activeInHierarchy)
        {
            return;
        }

        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour bh || !bh.Info.HasTriggerHooks)
            {
                continue;
            }

            switch (phase)
            {
                case TriggerPhase.Enter:
                    bh.SendTriggerEnter(other);
                    break;
                case TriggerPhase.Stay:
                    bh.SendTriggerStay(other);
                    break;
                default:
                    bh.SendTriggerExit(other);
                    break;
            }
        }
    }

    private void SendCollisionHooks()
    {
        var reports = World.CollisionReports;
        for (int i = 0; i < reports.Count; i++)
        {
            CollisionReport r = reports[i];
            if (r.A.Owner is not Collider a || r.B.Owner is not Collider b)
            {
                continue;
            }

            Rigidbody? ra = r.A.Body.Owner as Rigidbody;
            Rigidbody? rbb = r.B.Body.Owner as Rigidbody;
            SendCollision(a, ra, b, rbb, r.Point, r.Normal, r.VelocityA - r.VelocityB);
            // The second side sees the contact mirrored. With velocities of 3 and 1 along one
            // axis, A is told 2 and B is told -2, and the normal flips likewise.
            SendCollision(b, rbb, a, ra, r.Point, -r.Normal, r.VelocityB - r.VelocityA);
        }

        collision.Clear();
    }

    private void SendCollision(Collider receiver, Rigidbody? receiverBody, Collider other, Rigidbody? otherBody, Vec3 point, Vec3 normal, Vec3 relative)
    {
        // One collision object is filled again for every send, so its contents hold only until the
        // next Set, or until the Clear after the last report.
        collision.Set(receiver, other, otherBody, point, normal, relative);
        GameObject go = receiver.gameObject;
        SendCollision(go);
        if (receiverBody is not null && receiverBody.gameObject != go)
        {
            SendCollision(receiverBody.gameObject);
        }
    }

    private void SendCollision(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
        {
            return;
        }

        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour bh && bh.Info.HasCollisionEnter)
            {
                bh.SendCollisionEnter(collision);
            }
        }
    }
}
