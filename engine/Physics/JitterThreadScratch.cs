using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

/// <summary>
/// Jitter makes some scratch per thread on first use (the searches that split islands, the tree's
/// query stack). The worlds step on whichever lane of the crew gets to them first, so each lane makes
/// that scratch ahead, at its size for the largest island a step here splits, rather than in a match.
/// The fields are private to Jitter and read by name: a version without them only loses the room
/// made in advance.
/// </summary>
internal static class JitterThreadScratch
{
    // A skeleton is one island of 11 bones; a pile of items a few dozen bodies.
    private const int IslandBodies = 128;

    private static readonly WarmJob Job = new();
    private static volatile bool fieldsMissing;

    /// <summary>Makes the scratch on every lane of <paramref name="crew"/>, the calling thread included.</summary>
    public static void Warm(WorkCrew crew) => crew.ForEachLane(Job);

    /// <summary>Makes the scratch on the calling thread, keeping what it has when big enough.</summary>
    public static void WarmThisThread()
    {
        if (fieldsMissing)
        {
            return;
        }

        try
        {
            Type helper = typeof(RigidBody).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;
            EnsureQueue(helper, "leftSearchQueue");
            EnsureQueue(helper, "rightSearchQueue");
            EnsureList(helper, "visitedBodiesLeft");
            EnsureList(helper, "visitedBodiesRight");
            FieldInfo stack = StaticField(typeof(DynamicTree), "_stack");
            if (stack.GetValue(null) is not Stack<int>)
            {
                stack.SetValue(null, new Stack<int>(256));
            }
        }
        catch (Exception e) when (e is TypeLoadException or MissingFieldException)
        {
            fieldsMissing = true;
            Log.Warning("Physics: Jitter lacks the per-thread scratch made in advance (" + e.Message + "); it makes it itself in a step.");
        }
    }

    private static void EnsureQueue(Type owner, string name)
    {
        FieldInfo f = StaticField(owner, name);
        if (f.GetValue(null) is Queue<RigidBody> q)
        {
            _ = q.EnsureCapacity(IslandBodies);
        }
        else
        {
            f.SetValue(null, new Queue<RigidBody>(IslandBodies));
        }
    }

    private static void EnsureList(Type owner, string name)
    {
        FieldInfo f = StaticField(owner, name);
        if (f.GetValue(null) is List<RigidBody> l)
        {
            _ = l.EnsureCapacity(IslandBodies);
        }
        else
        {
            f.SetValue(null, new List<RigidBody>(IslandBodies));
        }
    }

    // A thread-static field read or set through reflection is the calling thread's.
    private static FieldInfo StaticField(Type owner, string name) =>
        owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic) ?? throw new MissingFieldException(owner.FullName, name);

    private sealed class WarmJob : IRangeJob
    {
        public void Execute(int start, int end, int lane) => WarmThisThread();
    }
}
