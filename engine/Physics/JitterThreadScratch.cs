using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

/// <summary>
/// Jitter makes some scratch per thread on first use (the searches that split islands, the tree's
/// query stack, the narrow phase's solver). The worlds step on whichever lane of the crew gets to them
/// first, so each lane makes that scratch ahead, at its size for the largest island a step here splits,
/// rather than in a match. The island and tree fields are private to Jitter and read by name: a version
/// without them only loses the room made in advance.
/// </summary>
internal static class JitterThreadScratch
{
    // A skeleton is one island of 11 bones; a pile of items a few dozen bodies.
    private const int IslandBodies = 128;

    private static readonly WarmJob Job = new();

    // A ball tested against itself, a little apart, for a first contact test on the thread.
    private static readonly SphereShape Ball = new(0.5f);
    private static volatile bool fieldsMissing;

    /// <summary>Makes the scratch on every lane of <paramref name="crew"/>, the calling thread included.</summary>
    public static void Warm(WorkCrew crew) => crew.ForEachLane(Job);

    /// <summary>Makes the scratch on the calling thread, keeping what it has when big enough.</summary>
    public static void WarmThisThread()
    {
        // The narrow phase's solver lives per thread, made by the thread's first contact test.
        JQuaternion turn = JQuaternion.Identity;
        JVector here = JVector.Zero;
        var near = new JVector(0.5f, 0f, 0f);
        _ = NarrowPhase.MprEpa(Ball, Ball, turn, turn, here, near, out _, out _, out _, out _, 0f);
        _ = NarrowPhase.Collision(Ball, Ball, turn, turn, here, near, out _, out _, out _, out _);
        if (fieldsMissing)
        {
            return;
        }

        try
        {
            Type helper = typeof(RigidBody).Assembly.GetType("Jitter2.Collision.IslandHelper", throwOnError: true)!;
            Ensure(helper, "leftSearchQueue", static () => new Queue<RigidBody>(IslandBodies), static q => q.EnsureCapacity(IslandBodies));
            Ensure(helper, "rightSearchQueue", static () => new Queue<RigidBody>(IslandBodies), static q => q.EnsureCapacity(IslandBodies));
            Ensure(helper, "visitedBodiesLeft", static () => new List<RigidBody>(IslandBodies), static l => l.EnsureCapacity(IslandBodies));
            Ensure(helper, "visitedBodiesRight", static () => new List<RigidBody>(IslandBodies), static l => l.EnsureCapacity(IslandBodies));
            Ensure(typeof(DynamicTree), "_stack", static () => new Stack<int>(256), static s => s.EnsureCapacity(256));
        }
        catch (Exception e) when (e is TypeLoadException or MissingFieldException)
        {
            fieldsMissing = true;
            Log.Warning("Physics: Jitter lacks the per-thread scratch made in advance (" + e.Message + "); it makes it itself in a step.");
        }
    }

    // The thread's own scratch, grown to the size when it has one, else made at that size.
    private static void Ensure<T>(Type owner, string name, Func<T> make, Func<T, int> grow)
        where T : class
    {
        FieldInfo f = StaticField(owner, name);
        if (f.GetValue(null) is T existing)
        {
            _ = grow(existing);
        }
        else
        {
            f.SetValue(null, make());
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
