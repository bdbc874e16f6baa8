using Korvel.Engine.Threading;

namespace Korvel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Each made when a rigid body first asks for it, and stepped from then on.
    private readonly PhysicsWorld?[] separate = new PhysicsWorld?[Physics.SeparateWorlds];

    // Every world made, the shared one first: what the step, the write-back and the reservations go through.
    private readonly PhysicsWorld[] worlds = new PhysicsWorld[Physics.SeparateWorlds + 1];
    private int worldCount;
    private readonly StepJob stepJob;
    private WorkCrew? warmedCrew;

    /// <summary>The world a rigid body joins: the shared one, or the separate one it asks for.</summary>
    private PhysicsWorld WorldFor(Rigidbody rb)
    {
        int index = rb.separateWorld;
        if (index == 0)
        {
            return World;
        }

        if (separate[index - 1] is not { } made)
        {
            made = World.CreateSeparate();
            separate[index - 1] = made;
            worlds[worldCount++] = made;
        }

        return made;
    }

    private void CommitAll()
    {
        for (int i = 0; i < worldCount; i++)
        {
            worlds[i].Commit();
        }
    }

    private void SetBuildingToPark(bool on)
    {
        for (int i = 0; i < worldCount; i++)
        {
            worlds[i].BuildingToPark = on;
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
        for (int i = 1; i < worldCount; i++)
        {
            worlds[i].SyncEchoes();
        }

        stepJob.Dt = dt;
        if (worldCount == 1 || Runtime.Current is not { } runtime)
        {
            stepJob.Execute(0, worldCount, 0);
        }
        else
        {
            WorkCrew crew = runtime.Crew;
            if (warmedCrew != crew)
            {
                JitterThreadScratch.Warm(crew);
                warmedCrew = crew;
            }

            crew.For(worldCount, 1, stepJob);
        }
    }

    /// <summary>The nearest hit in any world; of equal distances the shared world's.</summary>
    internal bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHitData hit)
    {
        bool found = World.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
        for (int i = 1; i < worldCount; i++)
        {
            if (worlds[i].Raycast(origin, direction, found ? hit.Distance : maxDistance, layerMask, hitTriggers, out RayHitData nearer))
            {
                hit = nearer;
                found = true;
            }
        }

        return found;
    }

    private void DisposeAll()
    {
        for (int i = 0; i < worldCount; i++)
        {
            worlds[i].Dispose();
        }
    }

    private sealed class StepJob(PhysicsWorld[] worlds) : IRangeJob
    {
        public float Dt;

        public void Execute(int start, int end, int lane)
        {
            for (int i = start; i < end; i++)
            {
                worlds[i].Step(Dt);
            }
        }
    }
}
