using Jitter2.Dynamics;

namespace Korvel.Engine.Physics;

internal enum TriggerPhase : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>A trigger report of the last step: A has the lower shape id.</summary>
internal readonly record struct TriggerReport(TriggerPhase Phase, PhysicsShape A, PhysicsShape B);

/// <summary>A new contact of the last step: A has the lower shape id; the normal points from B toward A.</summary>
internal readonly record struct CollisionReport(PhysicsShape A, PhysicsShape B, Vec3 Point, Vec3 Normal, Vec3 VelocityA, Vec3 VelocityB);

internal sealed partial class PhysicsWorld
{
    private List<TriggerPair> previousPairs = new();
    private List<TriggerPair> currentPairs = new();
    private readonly List<TriggerReport> triggerReports = new();
    private readonly List<CollisionReport> collisionReports = new();

    // A spin lock: a waiting Lock would allocate its event, at a moment that depends on the threads' timing.
    private SpinLock pairLock = new(enableThreadOwnerTracking: false);
    private Arbiter? lastArbiter;
    private static readonly Comparison<TriggerPair> ByPairKey = static (x, y) => x.Key.CompareTo(y.Key);
    private static readonly Comparison<CollisionReport> ByShapes = static (x, y) =>
    {
        int c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    /// <summary>Trigger reports of the last step, sorted by shape ids; valid until the next step.</summary>
    public List<TriggerReport> TriggerReports => triggerReports;

    /// <summary>Contacts that began in the last step, sorted by shape ids; valid until the next step.</summary>
    public List<CollisionReport> CollisionReports => collisionReports;

    /// <summary>Trigger pairs overlapping after the last step, sorted.</summary>
    internal List<TriggerPair> OverlappingPairs => previousPairs;

    /// <summary>
    /// Makes room for <paramref name="pairs"/> trigger pairs overlapping at once, so a step with that many
    /// allocates nothing: the pairs of this step and the last, and their reports (an exit for each of the
    /// last step's pairs, an enter or a stay for each of this one's).
    /// </summary>
    public void ReserveTriggerPairs(int pairs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        _ = previousPairs.EnsureCapacity(pairs);
        _ = currentPairs.EnsureCapacity(pairs);
        _ = triggerReports.EnsureCapacity(2 * pairs);
    }

    /// <summary>Room for the reports of <paramref name="contacts"/> contacts beginning in one step.</summary>
    private void ReserveCollisionReports(int contacts) => _ = collisionReports.EnsureCapacity(contacts);

    private void BeginStepReports()
    {
        currentPairs.Clear();
        collisionReports.Clear();
        lastArbiter = null;
    }

    private void EndStepReports()
    {
        triggerReports.Clear();
        currentPairs.Sort(ByPairKey);
        RemoveDuplicates(currentPairs);

        // Merge the sorted lists of the previous and this step.
        int i = 0;
        int j = 0;
        while (i < previousPairs.Count || j < currentPairs.Count)
        {
            if (j >= currentPairs.Count || (i < previousPairs.Count && previousPairs[i].Key < currentPairs[j].Key))
            {
                triggerReports.Add(new TriggerReport(TriggerPhase.Exit, previousPairs[i].A, previousPairs[i].B));
                i++;
            }
            else if (i >= previousPairs.Count || currentPairs[j].Key < previousPairs[i].Key)
            {
                triggerReports.Add(new TriggerReport(TriggerPhase.Enter, currentPairs[j].A, currentPairs[j].B));
                j++;
            }
            else
            {
                triggerReports.Add(new TriggerReport(TriggerPhase.Stay, currentPairs[j].A, currentPairs[j].B));
                i++;
                j++;
            }
        }

        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        collisionReports.Sort(ByShapes);
    }

    // The pair filter calls this from Jitter's workers in a shared step; the pairs are sorted afterwards,
    // so the order they come in does not matter.
    private void AddTriggerPair(PhysicsShape a, PhysicsShape b)
    {
        TriggerPair pair = a.Id < b.Id ? new TriggerPair(a, b) : new TriggerPair(b, a);
        bool taken = false;
        try
        {
            pairLock.Enter(ref taken);
            currentPairs.Add(pair);
        }
        finally
        {
            if (taken)
            {
                pairLock.Exit(useMemoryBarrier: false);
            }
        }
    }

    private static void RemoveDuplicates(List<TriggerPair> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            if (w == 0 || list[r].Key != list[w - 1].Key)
            {
                list[w++] = list[r];
            }
        }

        if (w < list.Count)
        {
            list.RemoveRange(w, list.Count - w);
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Jitter raises this for each of the two bodies in turn.
        if (ReferenceEquals(arbiter, lastArbiter))
        {
            return;
        }

        lastArbiter = arbiter;
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2)
        {
            return;
        }

        ref ContactData cd = ref arbiter.Handle.Data;
        PhysicsShape? s1 = FindById(b1, cd.Key.Key1);
        PhysicsShape? s2 = FindById(b2, cd.Key.Key2);
        if (s1 is null || s2 is null)
        {
            return;
        }

        Vec3 point = arbiter.Body1.Position;
        Vec3 normal = Vec3.UnitY;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            point += (Vec3)cd.Contact0.RelativePosition1;
            normal = cd.Contact0.Normal;
        }

        // Jitter's normal pushes body 2 away from body 1; a report's normal points from B toward A.
        if (s1.Id < s2.Id)
        {
            collisionReports.Add(new CollisionReport(s1, s2, point, -normal, b1.JBody.Velocity, b2.JBody.Velocity));
        }
        else
        {
            collisionReports.Add(new CollisionReport(s2, s1, point, normal, b2.JBody.Velocity, b1.JBody.Velocity));
        }
    }

    private static PhysicsShape? FindById(PhysicsBody body, ulong jitterShapeId)
    {
        var list = body.Shapes;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Shape.ShapeId == jitterShapeId)
            {
                return list[i];
            }
        }

        return null;
    }

    internal readonly struct TriggerPair
    {
        public TriggerPair(PhysicsShape a, PhysicsShape b)
        {
            A = a;
            B = b;
            Key = ((ulong)(uint)a.Id << 32) | (uint)b.Id;
        }

        public ulong Key { get; }

        public PhysicsShape A { get; }

        public PhysicsShape B { get; }
    }
}
