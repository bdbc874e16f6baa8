using Korvel.Engine.Objects;
using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

// In a crowd nearly every rigid body is a resting hit capsule that moved with its person, its collider
// on the same object: reading its placement (a dirty transform's matrices), keeping it as the rest
// target and finding the collider unchanged touch only the body, the collider and their transform.
// The rest are mostly rag-doll bones and their joints, which Jitter moved and which need nothing.
// From SharedSyncBodies bodies the lanes do that part at once; whatever else a body, collider or
// joint needs (settings, waking, resting, a jump, a push, a new shape or layer, a joint to make) is
// left to the frame's thread afterwards, in list order, so the world ends as one thread leaves it.
public sealed partial class PhysicsSystem
{
    private const int SharedSyncBodies = 512;

    private const int SyncBatch = 64;

    private SyncOutcome[] syncOutcomes = new SyncOutcome[16];
    private readonly SyncJob syncJob;

    private enum SyncOutcome : byte
    {
        // Nothing more to do.
        Done,

        // A body that takes its rest target after the step.
        RestTargetSet,

        // A body under another body: a lane may read its version, not its placement.
        Nested,

        // The frame's thread syncs it as it would without the lanes.
        Serial,
    }

    // The crew when the lanes are to share the sync, else null.
    private WorkCrew? SyncLanes()
    {
        WorkCrew? lanes = Runtime.Current?.Crew;
        if (lanes is not { LaneCount: > 1 } || rigidbodies.Count < SharedSyncBodies)
        {
            return null;
        }

        MarkNestedBodies();
        return lanes;
    }

    /// <summary>
    /// Marks the bodies that lie under another body (the bones of a rag doll), whose placements the lanes
    /// leave alone, and makes every other body's parent clean, so that each lane only works out the
    /// cached matrices of the transforms it was given, and nothing a lane reads is being worked out by
    /// another.
    /// </summary>
    private void MarkNestedBodies()
    {
        int count = rigidbodies.Count;
        ReserveSyncOutcomes(count);
        int mark = Transform.NewPassMark();
        for (int i = 0; i < count; i++)
        {
            rigidbodies[i].transform.passMark = mark;
        }

        for (int i = 0; i < count; i++)
        {
            Transform t = rigidbodies[i].transform;
            bool nested = t.HasMarkAbove(mark);
            syncOutcomes[i] = nested ? SyncOutcome.Nested : SyncOutcome.Done;
            if (!nested)
            {
                t.parent?.CleanForChildReaders();
            }
        }
    }

    // Grown with the room reserved for the rag dolls' bodies, so that a match never grows it.
    private void ReserveSyncOutcomes(int count)
    {
        if (syncOutcomes.Length < count)
        {
            Array.Resize(ref syncOutcomes, Math.Max(count, syncOutcomes.Length * 2));
        }
    }

    private void SyncBodies(float dt, WorkCrew? lanes)
    {
        int count = rigidbodies.Count;
        if (lanes is null)
        {
            for (int i = 0; i < count; i++)
            {
                SyncBody(rigidbodies[i], dt);
            }

            return;
        }

        RunSyncJob(lanes, count, SyncPass.Bodies);
        for (int i = 0; i < count; i++)
        {
            switch (syncOutcomes[i])
            {
                case SyncOutcome.RestTargetSet:
                    restingMoves.Add(rigidbodies[i].body!);
                    break;
                case SyncOutcome.Serial:
                    SyncBody(rigidbodies[i], dt);
                    break;
            }
        }
    }

    private void SyncColliders(WorkCrew? lanes)
    {
        int count = colliders.Count;
        if (lanes is null)
        {
            for (int i = 0; i < count; i++)
            {
                SyncCollider(colliders[i]);
            }

            return;
        }

        RunSyncJob(lanes, count, SyncPass.Colliders);
        for (int i = 0; i < count; i++)
        {
            if (syncOutcomes[i] == SyncOutcome.Serial)
            {
                SyncCollider(colliders[i]);
            }
        }
    }

    private void SyncJoints(WorkCrew? lanes)
    {
        int count = joints.Count;
        if (lanes is null)
        {
            for (int i = 0; i < count; i++)
            {
                joints[i].Sync();
            }

            return;
        }

        RunSyncJob(lanes, count, SyncPass.Joints);
        for (int i = 0; i < count; i++)
        {
            if (syncOutcomes[i] == SyncOutcome.Serial)
            {
                joints[i].Sync();
            }
        }
    }

    private void RunSyncJob(WorkCrew lanes, int count, SyncPass pass)
    {
        ReserveSyncOutcomes(count);
        syncJob.Pass = pass;
        lanes.For(count, SyncBatch, syncJob);
    }

    // SyncBody's path for a kinematic body already resting, as far as it touches nothing but the body
    // and its transform; anything else goes back to the frame's thread untouched.
    private static SyncOutcome SyncBodyInLane(Rigidbody rb)
    {
        PhysicsBody? b = rb.body;
        if (b is null || b.Removed)
        {
            return SyncOutcome.Done;
        }

        if (b.Kind == BodyKind.Dynamic)
        {
            return DynamicInLane(rb);
        }

        if (rb.settingsDirty || b.Kind != BodyKind.Kinematic || !b.CanRest || !b.Resting)
        {
            return SyncOutcome.Serial;
        }

        Transform t = rb.transform;
        int version = t.version;
        if (version == rb.syncedVersion)
        {
            return SyncOutcome.Done;
        }

        Vec3 pos = t.position;
        Quat rot = t.rotation;
        if (Vec3.DistanceSquared(pos, b.FramePosition) > TeleportDistance * TeleportDistance)
        {
            return SyncOutcome.Serial;
        }

        rb.syncedVersion = version;
        b.SetRestTarget(pos, rot);
        return SyncOutcome.RestTargetSet;
    }

    // A dynamic body that nobody moved or pushed since Jitter placed it needs nothing; its version is
    // all a lane reads of its transform.
    private static SyncOutcome DynamicInLane(Rigidbody rb)
    {
        PhysicsBody? b = rb.body;
        if (b is null || b.Removed)
        {
            return SyncOutcome.Done;
        }

        return b.Kind == BodyKind.Dynamic && !rb.settingsDirty && rb.transform.version == rb.syncedVersion
            && rb.pendingAcceleration == Vec3.Zero && rb.pendingAngularAcceleration == Vec3.Zero
            ? SyncOutcome.Done
            : SyncOutcome.Serial;
    }

    // SyncCollider's path for a collider on its body's own object whose layer, listeners, scale and
    // geometry stay as they were: only its synced version changes. Its transform is clean by now (its
    // body's sync read it, or it has not moved since), which is checked rather than trusted, as two
    // colliders of one object would otherwise clean it from two lanes.
    private static SyncOutcome SyncColliderInLane(Collider c)
    {
        if (c.needsAttach)
        {
            return SyncOutcome.Serial;
        }

        PhysicsShape? s = c.shape;
        if (s is null)
        {
            return SyncOutcome.Done;
        }

        GameObject go = c.gameObject;
        Rigidbody? rb = c.attachedBody;
        Transform t = c.transform;
        if (rb is null || rb.gameObject != go || c.geometryDirty || !t.IsClean || s.Layer != go.layer
            || s.ReportsTriggers != ListensToTriggers(c, rb))
        {
            return SyncOutcome.Serial;
        }

        int version = t.version;
        if (version == c.syncedVersion)
        {
            return SyncOutcome.Done;
        }

        Vec3 bodyScale = t.hasUnitScale ? Vec3.One : t.lossyScale;
        if (c.cachedBodyScale != bodyScale)
        {
            return SyncOutcome.Serial;
        }

        c.syncedVersion = version;
        return SyncOutcome.Done;
    }

    private void SyncInLanes(int start, int end, SyncPass pass)
    {
        for (int i = start; i < end; i++)
        {
            syncOutcomes[i] = pass switch
            {
                SyncPass.Colliders => SyncColliderInLane(colliders[i]),
                SyncPass.Joints => joints[i].InSync ? SyncOutcome.Done : SyncOutcome.Serial,
                _ => syncOutcomes[i] == SyncOutcome.Nested ? DynamicInLane(rigidbodies[i]) : SyncBodyInLane(rigidbodies[i]),
            };
        }
    }

    private enum SyncPass
    {
        Bodies,
        Colliders,
        Joints,
    }

    private sealed class SyncJob(PhysicsSystem system) : IRangeJob
    {
        public SyncPass Pass;

        public void Execute(int start, int end, int lane) => system.SyncInLanes(start, end, Pass);
    }
}
