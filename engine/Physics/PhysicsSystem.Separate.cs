using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Each made when a rigid body first asks for it, and stepped from then on.
    private readonly PhysicsWorld?[] separate = new PhysicsWorld?[Physics.SeparateWorlds];
    private readonly StepJob stepJob = new();
    private readonly PhysicsWorld[] worldScratch = new PhysicsWorld[Physics.SeparateWorlds + 1];
    private WorkCrew? warmedCrew;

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
    /// threads; any lane may take any world (a lane slow to wake leaves its world to another), so every
    /// lane first makes the scratch Jitter keeps per thread.
    /// </summary>
    private void StepWorlds(float dt)
    {
        int n = CollectWorlds(stepJob.Worlds);
        for (int i = 1; i < n; i++)
        {
            stepJob.Worlds[i].SyncEchoes();
        }

        stepJob.Dt = dt;
        if (n == 1 || Runtime.Current is not { } runtime)
        {
            stepJob.Execute(0, n, 0);
        }
        else
        {
            WorkCrew crew = runtime.Crew;
            if (warmedCrew != crew)
            {
                JitterThreadScratch.Warm(crew);
                warmedCrew = crew;
            }

            crew.For(n, 1, stepJob);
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

        public void Execute(int start, int end, int lane)
        {
            for (int i = start; i < end; i++)
            {
                Worlds[i].Step(Dt);
            }
        }
    }
}
