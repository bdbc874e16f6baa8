/*
 * Times a physics step under two separate loads: bodies that fall and collide, and a large crowd
 * of moving triggers with a single listener. Each benchmark has its own setup, which builds a
 * floor and a scene from seed 7, stores what the benchmark will drive, and runs some steps before
 * measuring. The falling scene depends on two lists kept in step with each other, from which Drop
 * restores the starting state. The crowd scene instead moves its transforms by a stored
 * displacement before each step and never resets.
 */
using BenchmarkDotNet.Attributes;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Korvel.Bench.Physics;

/// <summary>
/// One fixed step (0.02 s) of the physics system with its scene sync, write-back and hooks. The
/// falling scene drops its bodies again every 60 steps, so the mean mixes flight, impact and rest.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 0.02f;
    /// <summary>
    /// Steps between drops: 60 steps of 0.02 s give each fall 1.2 s.
    /// </summary>
    private const int Cycle = 60;

    private Runtime runtime = null!;
    private PhysicsSystem system = null!;
    private readonly List<Rigidbody> bodies = new();
    /// <summary>
    /// Entry i is the world pose and spin to which Drop returns bodies[i], so both lists must be
    /// filled together and in the same order.
    /// </summary>
    private readonly List<(Vec3 Position, Quat Rotation, Vec3 Spin)> starts = new();
    private Transform[] walkers = Array.Empty<Transform>();
    /// <summary>
    /// Displacement for one step rather than a unit direction: 5 units a second times 0.02 s is 0.1
    /// units.
    /// </summary>
    private Vec3[] walkerDirections = Array.Empty<Vec3>();
    private int step;

    [GlobalSetup(Target = nameof(BoxesAndRagdolls))]
    public void SetupFalling()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, KeepLog = false });
        var random = new Random(7);
        Floor();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("box" + i);
            go.transform.position = new Vec3(Range(random, -12, 12), Range(random, 1, 5), Range(random, -12, 12));
            // The last component stays at 1, so the length is at least 1 and normalising cannot
            // divide by zero.
            go.transform.rotation = Quat.Normalize(new Quat(Range(random, -1, 1), Range(random, -1, 1), Range(random, -1, 1), 1));
            go.AddComponent<BoxCollider>().size = new Vec3(0.6f, 0.4f, 0.8f);
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.mass = 2;
            bodies.Add(rb);
            starts.Add((go.transform.position, go.transform.rotation, new Vec3(Range(random, -6, 6), Range(random, -6, 6), Range(random, -6, 6))));
        }

        for (int i = 0; i < 30; i++)
        {
            var person = new GameObject("person" + i);
            person.transform.position = new Vec3(Range(random, -12, 12), Range(random, 0.5f, 3), Range(random, -12, 12));
            person.transform.rotation = Quat.CreateFromAxisAngle(Vec3.UnitX, Range(random, -1.2f, 1.2f));
            // The person is placed and tilted before the build, so the poses recorded below are
            // the bodies' world poses in that tilt.
            RagdollSkeleton skeleton = RagdollBuilder.Build(person.transform);
            foreach (Rigidbody rb in skeleton.bodies)
            {
                bodies.Add(rb);
                starts.Add((rb.transform.position, rb.transform.rotation, Vec3.Zero));
            }
        }

        system = runtime.GetSystem<PhysicsSystem>();
        // Spins exist only in the starts list until Drop applies them, so it must run before the
        // first step. The sixtieth warm-up call drops everything again, and measuring therefore
        // begins one step into a fresh fall.
        Drop();
        for (int i = 0; i < Cycle; i++)
        {
            BoxesAndRagdolls();
        }
    }

    [GlobalSetup(Target = nameof(WalkingCrowd))]
    public void SetupCrowd()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, KeepLog = false });
        var random = new Random(7);
        Floor();
        walkers = new Transform[2000];
        walkerDirections = new Vec3[2000];
        var zone = new GameObject("zone");
        zone.AddComponent<Rigidbody>().isKinematic = true;
        SphereCollider zoneShape = zone.AddComponent<SphereCollider>();
        zoneShape.isTrigger = true;
        // Spread evenly over 56 by 56 units, 2,000 persons put roughly 20 inside this zone, so few
        // of the moving triggers lead to a hook call.
        zoneShape.radius = 3;
        zone.AddComponent<TriggerCounter>();
        for (int i = 0; i < walkers.Length; i++)
        {
            var go = new GameObject("person" + i) { layer = 8 + (i % 6) };
            go.transform.position = new Vec3(Range(random, -28, 28), 0, Range(random, -28, 28));
            // The body is on the root and the capsule on a child, raised by half its height so
            // that its lower end is at the floor's top, y 0.
            go.AddComponent<Rigidbody>().isKinematic = true;
            GameObject hit = GameObject.Create("hit", go.transform);
            hit.transform.localPosition = new Vec3(0, 0.55f, 0);
            CapsuleCollider c = hit.AddComponent<CapsuleCollider>();
            c.isTrigger = true;
            c.radius = 0.25f;
            c.height = 1.1f;
            walkers[i] = go.transform;
            float a = Range(random, 0, MathF.Tau);
            walkerDirections[i] = new Vec3(MathF.Cos(a), 0, MathF.Sin(a)) * (5f * Dt);
        }

        system = runtime.GetSystem<PhysicsSystem>();
        for (int i = 0; i < 10; i++)
        {
            WalkingCrowd();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        system.Dispose();
    }

    /// <summary>100 tumbling boxes and 30 rag dolls of eleven bodies on the arena floor.</summary>
    [Benchmark]
    public void BoxesAndRagdolls()
    {
        // The count goes up before the test, so a drop comes just before the step of calls 60, 120
        // and so on, and that step already simulates the fall.
        if (++step % Cycle == 0)
        {
            Drop();
        }

        system.OnFixedStep(Dt);
    }

    /// <summary>2000 persons, each a kinematic body with a trigger capsule, all walking; one trigger zone that listens.</summary>
    [Benchmark]
    public void WalkingCrowd()
    {
        for (int i = 0; i < walkers.Length; i++)
        {
            Transform t = walkers[i];
            Vec3 p = t.position + walkerDirections[i];
            // Turning back reverses the whole displacement, so a walker retraces its line. The
            // position past the limit is still used: from x 28.95 a step of 0.1 along x lands on
            // 29.05, and the next returns to 28.95, still over the floor, which ends at 30.
            if (MathF.Abs(p.X) > 29 || MathF.Abs(p.Z) > 29)
            {
                walkerDirections[i] = -walkerDirections[i];
            }

            t.position = p;
        }

        system.OnFixedStep(Dt);
    }

    private static void Floor()
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vec3(60, 1, 60);
    }

    /// <summary>
    /// Clears the linear velocity and sets the spin as well as the pose; otherwise motion left from
    /// the previous fall would carry into the next.
    /// </summary>
    private void Drop()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            rb.transform.SetPositionAndRotation(starts[i].Position, starts[i].Rotation);
            rb.velocity = Vec3.Zero;
            rb.angularVelocity = starts[i].Spin;
        }
    }

    /// <summary>
    /// Each call draws one number from the seeded generator, so the order of calls in a setup
    /// determines its scene.
    /// </summary>
    private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>
    /// Counts a stay call for each one the zone receives, giving the physics step a real hook to
    /// invoke.
    /// </summary>
    private sealed class TriggerCounter : Behaviour
    {
        public int count;

        protected override void OnTriggerStay(Collider other) => count++;
    }
}
