using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Korvel.Engine.Diagnostics;

namespace Korvel.Engine.Physics;

/// <summary>
/// Room for contacts made before they are needed. Jitter keeps its contacts in pooled objects and in
/// sets that grow by themselves the first time a body touches more than it ever has: a pool of parked
/// bodies (the rag dolls of a level) would grow them in the match, at each new body's first fall.
/// The deterministic solver's lists, sized by the bodies, contacts and constraints awake in a step, and
/// the lists a step's new contacts pass through, are private to Jitter (the solver's of private types):
/// they are grown through reflection, by name.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private static readonly string[] BodyLists = ["handleToIsland", "islandRanges"];
    private static readonly string[] ConstraintLists = ["sortedConstraints", "sortedSmallConstraints"];

    // The contacts that began in a step, which the step hands to the begin-collide handlers, and those
    // that broke in it.
    private static readonly string[] ChangedContactLists = ["dispatchArbiters", "retiredArbiters", "brokenArbiters"];
    private const int ConnectionsEach = 4;

    // Jitter's own fields, read by name: a version without them only loses the room made in advance.
    private static volatile bool jitterFieldsMissing;
    private Arbiter[] reserveScratch = [];

    // Said once: from then on no room is made ahead, and a match allocates where Jitter grows.
    private static void JitterFieldsMissing(MissingFieldException e)
    {
        if (!jitterFieldsMissing)
        {
            jitterFieldsMissing = true;
            Log.Warning("Physics: Jitter lacks a field room is made in ahead (" + e.Message + "); its lists grow by themselves from now on.");
        }
    }

    /// <summary>
    /// Makes room for <paramref name="contactsEach"/> contacts on each of <paramref name="bodies"/>, the
    /// same number in all on every static body that <paramref name="layer"/> meets (what they will lie
    /// on), and as many in the world's pool of contacts beyond those in use. Asking again for the same
    /// bodies makes nothing more.
    /// </summary>
    public void ReserveContacts(IReadOnlyList<PhysicsBody> bodies, int contactsEach, int layer)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        ArgumentOutOfRangeException.ThrowIfNegative(contactsEach);
        int total = bodies.Count * contactsEach;
        if (total == 0)
        {
            return;
        }

        if (!jitterFieldsMissing)
        {
            try
            {
                ReserveContactSets(bodies, contactsEach, layer, total);
            }
            catch (MissingFieldException e)
            {
                JitterFieldsMissing(e);
            }
        }

        // A body parked while touching all it may copies its contacts out first.
        if (arbiterScratch.Length < contactsEach)
        {
            arbiterScratch = new Arbiter[contactsEach];
        }

        int pooled = total + JWorld.RawData.Contacts.Length;
        FillContactPool(pooled);
        ReserveSolverLists(JWorld.RigidBodies.Count, pooled, JWorld.RawData.Constraints.Length + JWorld.RawData.SmallConstraints.Length);
        ReserveCollisionReports(pooled);
    }

    private void ReserveContactSets(IReadOnlyList<PhysicsBody> bodies, int contactsEach, int layer, int total)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody body = bodies[i].JBody;
            HashSet<Arbiter> contacts = ContactsOf(body);
            _ = contacts.EnsureCapacity(contacts.Count + contactsEach);

            // Each contact with another moving body links the two as well.
            List<RigidBody> connections = ConnectionsOf(body);
            _ = connections.EnsureCapacity(connections.Count + contactsEach);
        }

        IReadOnlyList<PhysicsBody> all = Bodies;
        for (int i = 0; i < all.Count; i++)
        {
            PhysicsBody b = all[i];
            if (!b.Removed && b.Kind == BodyKind.Static && MeetsLayer(b, layer))
            {
                HashSet<Arbiter> contacts = ContactsOf(b.JBody);
                _ = contacts.EnsureCapacity(contacts.Count + total);
            }
        }
    }

    // As if every body, contact and constraint were awake in one step. A list that this version of Jitter
    // lacks is passed by: what is lost is only the room made in advance.
    private void ReserveSolverLists(int bodyCount, int contactCount, int constraintCount)
    {
        for (int i = 0; i < BodyLists.Length; i++)
        {
            EnsureCapacity(JWorld, BodyLists[i], bodyCount);
        }

        EnsureCapacity(JWorld, "sortedContacts", contactCount);
        for (int i = 0; i < ChangedContactLists.Length; i++)
        {
            EnsureCapacity(JWorld, ChangedContactLists[i], contactCount);
        }

        for (int i = 0; i < ConstraintLists.Length; i++)
        {
            EnsureCapacity(JWorld, ConstraintLists[i], constraintCount);
        }
    }

    // Jitter's own lists have an EnsureCapacity, public or not; a field or a method missing is passed by.
    private static void EnsureCapacity(object owner, string field, int capacity)
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        object? list = owner.GetType().GetField(field, Instance)?.GetValue(owner);
        MethodInfo? ensure = list?.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)]);
        _ = ensure?.Invoke(list, [capacity]);
    }

    private bool MeetsLayer(PhysicsBody body, int layer)
    {
        for (int i = 0; i < body.Shapes.Count; i++)
        {
            PhysicsShape s = body.Shapes[i];
            if (!s.IsTrigger && Layers.Collides(s.Layer, layer))
            {
                return true;
            }
        }

        return false;
    }

    // Takes that many contacts from the pool at once and gives them back: the pool, Jitter's table of
    // contacts and its contact memory all grow to hold them now rather than in the match.
    private void FillContactPool(int count)
    {
        if (reserveScratch.Length < count)
        {
            reserveScratch = new Arbiter[count];
        }

        RigidBody nullBody = JWorld.NullBody;
        for (int i = 0; i < count; i++)
        {
            // Keys from the top of the range, which no shape id reaches.
            ulong key = ulong.MaxValue - (ulong)i;
            JWorld.GetOrCreateArbiter(key, key, nullBody, nullBody, out reserveScratch[i]);
        }

        // Not yet stepped, they wait in a swap-remove list that Remove searches from its start: this
        // order finds each at the place the previous removal left it.
        Release(0);
        for (int i = count - 1; i > 0; i--)
        {
            Release(i);
        }
    }

    private void Release(int index)
    {
        JWorld.Remove(reserveScratch[index]);
        reserveScratch[index] = null!;
    }

    // A dynamic body touching another dynamic one links their islands in a list that starts empty:
    // room for a few, made with the body, keeps a first touch in the match from allocating.
    private static void ReserveConnections(RigidBody body)
    {
        if (jitterFieldsMissing)
        {
            return;
        }

        try
        {
            _ = ConnectionsOf(body).EnsureCapacity(ConnectionsEach);
        }
        catch (MissingFieldException e)
        {
            JitterFieldsMissing(e);
        }
    }

    // The broadphase tree grows its nodes (a leaf and a branch for each shape in it) and its lists of
    // shapes by doubling them when full, as a wave of rag dolls coming back in a crowded match would:
    // room made now instead, through Jitter's own fields.
    private void ReserveTree(int shapes)
    {
        if (jitterFieldsMissing)
        {
            return;
        }

        try
        {
            ref DynamicTree.Node[] nodes = ref NodesOf(JWorld.DynamicTree);
            int needed = HighestNode(JWorld.DynamicTree) + 1 + (2 * shapes);
            if (nodes.Length < needed)
            {
                Array.Resize(ref nodes, (int)BitOperations.RoundUpToPowerOf2((uint)needed));
            }

            // And when they leave it all at once, their nodes go on a stack of free ones.
            Stack<int> free = FreeNodesOf(JWorld.DynamicTree);
            _ = free.EnsureCapacity(free.Count + (2 * shapes));

            // The tree's set of the shapes in it, which grows by doubling too, and its bag of those that
            // moved in a step, which may be all of them.
            PartitionedSet<IDynamicTreeProxy> proxies = ProxiesOf(JWorld.DynamicTree);
            int proxiesNeeded = proxies.Count + shapes;
            FieldInfo? elementsField = proxies.GetType().GetField("elements", BindingFlags.Instance | BindingFlags.NonPublic);
            if (elementsField?.GetValue(proxies) is IDynamicTreeProxy[] elements && elements.Length < proxiesNeeded)
            {
                Array.Resize(ref elements, (int)BitOperations.RoundUpToPowerOf2((uint)proxiesNeeded));
                elementsField.SetValue(proxies, elements);
            }

            EnsureCapacity(JWorld.DynamicTree, "movedProxies", proxiesNeeded);
        }
        catch (MissingFieldException e)
        {
            JitterFieldsMissing(e);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] NodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "proxies")]
    private static extern ref PartitionedSet<IDynamicTreeProxy> ProxiesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);

    // The highest node index handed out so far.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodePointer")]
    private static extern ref int HighestNode(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);
}
