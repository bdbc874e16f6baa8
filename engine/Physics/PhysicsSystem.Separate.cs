using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Each made when a rigid body first asks for it, and stepped from then on.
    private readonly PhysicsWorld?[] separate = new PhysicsWorld?[Physics.SeparateWorlds];
    private readonly StepJob stepJob = new();
    private readonly PhysicsWorld[] worldScratch = new PhysicsWorld[Physics.SeparateWorlds + 1];

    /// <summary>The world a rigid body joins: the shared one, or the separate one it asks for.</summary>
    private PhysicsWorld WorldFor(Rigidbody rb)
    {
        int index = rb.separateWorld;
        if (index == 0)
        {
            return World;
        }

        return separate[index - 1] ??= World.CreateSeparate();
    }

    /// <summary>Every world made, the shared one first.</summary>
    private int CollectWorlds(PhysicsWorld[] into)
    {
        into[0] = World;
        int n = 1;
        for (int i = 0; i < separate.Length; i++)
        {
            if (separate[i] is { } w)
            {
                into[n++] = w;
            }
        }

        return n;
    }

    private void CommitSeparate()
    {
        for (int i = 0; i < separate.Length; i++)
        {
            separate[i]?.Commit();
        }
    }

    private void SetBuildingToPark(bool on)
    {
        World.BuildingToPark = on;
        for (int i = 0; i < separate.Length; i++)
        {
            if (separate[i] is { } w)
            {
                w.BuildingToPark = on;
            }
        }
    }

    /// <summary>
    /// Steps the shared world and the separate ones, side by side on the runtime's work crew when there
    /// are separate worlds. Each world steps whole on one thread, so the results do not depend on the
    /// threads; each steps on the same lane every time, as Jitter keeps scratch per thread, which then
    /// grows only while a session warms.
    /// </summary>
    private void StepWorlds(float dt)
    {
        int n = CollectWorlds(stepJob.Worlds);
        for (int i = 1; i < n; i++)
        {
            stepJob.Worlds[i].SyncEchoes();
        }

        stepJob.Dt = dt;
        stepJob.Count = n;
        if (n == 1 || Runtime.Current is not { } runtime)
        {
            stepJob.Parts = 1;
            stepJob.Execute(0, 1, 0);
        }
        else
        {
            stepJob.Parts = runtime.Crew.LaneCount;
            runtime.Crew.ForEachLane(stepJob);
        }

        Array.Clear(stepJob.Worlds);
    }

    /// <summary>The nearest hit in any world; of equal distances the shared world's.</summary>
    internal bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHitData hit)
    {
        bool found = World.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
        for (int i = 0; i < separate.Length; i++)
        {
            if (separate[i] is { } w && w.Raycast(origin, direction, found ? hit.Distance : maxDistance, layerMask, hitTriggers, out RayHitData nearer))
            {
                hit = nearer;
                found = true;
            }
        }

        return found;
    }

    private void DisposeSeparate()
    {
        for (int i = 0; i < separate.Length; i++)
        {
            separate[i]?.Dispose();
        }
    }

    private sealed class StepJob : IRangeJob
    {
        public readonly PhysicsWorld[] Worlds = new PhysicsWorld[Physics.SeparateWorlds + 1];
        public float Dt;
        public int Count;
        public int Parts;

        // Part p steps worlds p, p + Parts, ...: the shared world is always the calling thread's.
        public void Execute(int start, int end, int lane)
        {
            for (int p = start; p < end; p++)
            {
                for (int i = p; i < Count; i += Parts)
                {
                    Worlds[i].Step(Dt);
                }
            }
        }
    }
}
