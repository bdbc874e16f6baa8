/*
 * Times OneStep, which moves eight packed crowds and their pick-up triggers by formula and then
 * steps the physics system directly, without running a runtime frame. Setup decides which layers
 * may touch, builds the scene from seed 7 and runs 100 steps, so measuring starts with the motion
 * under way. The arrays it fills hold the transforms and bodies that OneStep drives, and the step
 * counter carries on from call to call, so successive calls continue one walk. Layers shape the
 * load: members of one crowd ignore each other, while different crowds meet.
 */
using BenchmarkDotNet.Attributes;
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Korvel.Bench.Physics;

/// <summary>
/// One fixed step (0.02 s) on the pattern of the game's stress level: 2,000 persons in 8 tight
/// crowds, each person a kinematic body with a trigger capsule on a child and no hook; each crowd's
/// pick-up trigger (a kinematic body with a hook and a trigger sphere on a child rescaled every
/// step); 24 items with hooks lying in the crowds' way, one of them thrown through a crowd now and
/// then; an arena of static boxes. Layers meet as in the game.
/// </summary>
[MemoryDiagnoser]
public class CrowdTriggerBenchmarks
{
    private const float Dt = 0.02f;
    private const int Crowds = 8;
    private const int PersonsPerCrowd = 250;
    private const int Items = 24;
    /// <summary>
    /// Collision layers; with layer 0 for resting items they decide who can touch whom. Crowd g
    /// takes FirstGroup + g, so eight crowds fill layers 8 to 15. ApplyMatrix covers layers 0 to
    /// 31, which leaves room for 24 crowds at most.
    /// </summary>
    private const int Arena = 1;
    private const int PickUp = 5;
    private const int Loners = 7;
    private const int FirstGroup = 8;

    private Runtime runtime = null!;
    private PhysicsSystem system = null!;
    /// <summary>
    /// Person i of crowd g sits at g * PersonsPerCrowd + i, here and in offsets: person 10 of crowd
    /// 2 is entry 510.
    /// </summary>
    private readonly Transform[] persons = new Transform[Crowds * PersonsPerCrowd];
    private readonly Vec3[] offsets = new Vec3[Crowds * PersonsPerCrowd];
    private readonly Transform[] pickUps = new Transform[Crowds];
    private readonly Transform[] reaches = new Transform[Crowds];
    private readonly Rigidbody[] items = new Rigidbody[Items];
    private readonly Vec3[] itemStarts = new Vec3[Items];
    /// <summary>
    /// Steps taken so far, warm-up included. It is the clock for the crowds' paths and for the
    /// throws.
    /// </summary>
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false, KeepLog = false });
        system = runtime.GetSystem<PhysicsSystem>();
        ApplyMatrix();
        var random = new Random(7);
        ArenaBoxes();
        for (int g = 0; g < Crowds; g++)
        {
            var group = new GameObject("crowd" + g);
            var pickUp = new GameObject("pickUp" + g) { layer = PickUp };
            pickUp.transform.SetParent(group.transform, false);
            Rigidbody prb = pickUp.AddComponent<Rigidbody>();
            prb.isKinematic = true;
            prb.useGravity = false;
            pickUp.AddComponent<StayCounter>();
            GameObject radius = GameObject.Create("radius", pickUp.transform);
            radius.layer = PickUp;
            SphereCollider reach = radius.AddComponent<SphereCollider>();
            reach.isTrigger = true;
            // With radius 1, the scale that OneStep sets is the sphere's radius in the world,
            // about 8.2.
            reach.radius = 1f;
            pickUps[g] = pickUp.transform;
            reaches[g] = radius.transform;

            for (int i = 0; i < PersonsPerCrowd; i++)
            {
                int k = g * PersonsPerCrowd + i;

                // Rings 0.7 apart around the crowd's centre, as a formation packs them.
                float ring = MathF.Floor(MathF.Sqrt(i / 3f));
                float angle = i * 2.39996f;
                // The last person, i = 249, falls in ring 9 (the root of 83, rounded down), so a
                // crowd reaches 6.3 to 6.5 from its centre and fits inside the pick-up sphere.
                offsets[k] = new Vec3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (0.7f * ring + Range(random, 0, 0.2f));
                var root = new GameObject("person" + k) { layer = FirstGroup + g };
                GameObject hit = GameObject.Create("HitTrigger", root.transform);
                hit.layer = FirstGroup + g;
                // The body sits on the child while OneStep moves the root, so the physics step has
                // to pick up movement that comes from a parent.
                Rigidbody rb = hit.AddComponent<Rigidbody>();
                rb.isKinematic = true;
                rb.useGravity = false;
                CapsuleCollider c = hit.AddComponent<CapsuleCollider>();
                c.isTrigger = true;
                c.radius = 0.32f;
                c.height = 1.1f;
                c.center = new Vec3(0, 0.55f, 0);
                persons[k] = root.transform;
            }
        }

        for (int i = 0; i < Items; i++)
        {
            var go = new GameObject("item" + i);
            itemStarts[i] = new Vec3(Range(random, -20, 20), 0.5f, Range(random, -20, 20));
            go.transform.position = itemStarts[i];
            if (i % 3 == 0)
            {
                go.AddComponent<SphereCollider>().radius = 0.5f;
            }
            else
            {
                go.AddComponent<BoxCollider>().size = new Vec3(0.8f, 0.8f, 0.8f);
            }

            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.mass = 3;
            rb.drag = 0.2f;
            rb.angularDrag = 0.5f;
            go.AddComponent<ItemHooks>();
            items[i] = rb;
        }

        // Step 50 throws item 1, step 75 puts it back and step 100 throws item 2, so the first
        // measured step has an item in flight.
        for (int i = 0; i < 100; i++)
        {
            OneStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        system.Dispose();
    }

    /// <summary>Moves every person and pick-up trigger as navigation would, then one fixed step.</summary>
    [Benchmark]
    public void OneStep()
    {
        step++;
        float t = step * Dt;
        for (int g = 0; g < Crowds; g++)
        {
            // Each crowd walks its own circle about the arena's middle.
            float a = 0.15f * t + g * (MathF.Tau / Crowds);
            // The path's radius swings between 10 and 18, which keeps even the outermost persons
            // clear of the walls' inner faces at 29.5. With two neighbours both at 14, their
            // centres are about 10.7 apart, less than two crowd radii, so the crowds overlap and
            // their triggers meet.
            float r = 14f + 4f * MathF.Sin(0.3f * t + g);
            Vec3 centre = new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            for (int i = 0; i < PersonsPerCrowd; i++)
            {
                int k = g * PersonsPerCrowd + i;

                // A little sway, so that no two steps place a person alike.
                float sway = 0.05f * MathF.Sin(3f * t + k);
                persons[k].position = centre + offsets[k] + new Vec3(sway, 0, -sway);
            }

            pickUps[g].position = centre;
            float radius = 8.2f + 0.01f * MathF.Sin(t * 5f + g);
            reaches[g].localScale = new Vec3(radius, radius, radius);
        }

        if (step % 50 == 0)
        {
            // Throw an item through the next crowd, on its thrower's layer, and put it back later.
            int i = (step / 50) % Items;
            Rigidbody item = items[i];
            int g = (step / 50) % Crowds;
            // The item takes the layer of the crowd after its target, because crowd layers meet
            // each other but not themselves. At step 50, g is 1 and the layer becomes 10, which
            // meets the target's layer 9. Off layer 0, the item no longer meets the pick-up
            // triggers.
            item.gameObject.layer = FirstGroup + ((g + 1) % Crowds);
            Vec3 toward = pickUps[g].position - item.transform.position;
            toward.Y = 0;
            // The small x keeps the vector from being zero, which has no direction, when the item
            // lies exactly at the crowd's centre.
            item.velocity = Vec3.Normalize(toward + new Vec3(0.01f, 0, 0)) * 20f + new Vec3(0, 3, 0);
        }
        else if (step % 50 == 25)
        {
            // Half a cycle after the throw the division still gives the same number (75 / 50 and
            // 50 / 50 are both 1), so this finds the item just thrown, 0.5 s into its flight.
            int i = (step / 50) % Items;
            items[i].gameObject.layer = 0;
            items[i].transform.position = itemStarts[i];
            items[i].velocity = Vec3.Zero;
        }

        system.OnFixedStep(Dt);
    }

    private static void ApplyMatrix()
    {
        // Switches every pair off first, so only the pairs named below can touch. Starting b at a
        // visits each unordered pair once, a layer with itself included.
        for (int a = 0; a < 32; a++)
        {
            for (int b = a; b < 32; b++)
            {
                Korvel.Engine.Physics.Physics.IgnoreLayerCollision(a, b, true);
            }
        }

        Meet(Arena, 0);
        Meet(0, 0);
        Meet(PickUp, 0);
        for (int g = 0; g < Crowds; g++)
        {
            Meet(Arena, FirstGroup + g);
            Meet(0, FirstGroup + g);
            Meet(FirstGroup + g, Loners);
            // Starting at g + 1 leaves a crowd's own layer ignoring itself; otherwise each crowd
            // of 250 would offer 31,125 more pairs to consider.
            for (int h = g + 1; h < Crowds; h++)
            {
                Meet(FirstGroup + g, FirstGroup + h);
            }
        }
    }

    private static void Meet(int a, int b) => Korvel.Engine.Physics.Physics.IgnoreLayerCollision(a, b, false);

    private static void ArenaBoxes()
    {
        Box("floor", new Vec3(0, -0.5f, 0), new Vec3(60, 1, 60));
        Box("wallN", new Vec3(0, 1, 30), new Vec3(60, 2, 1));
        Box("wallS", new Vec3(0, 1, -30), new Vec3(60, 2, 1));
        Box("wallE", new Vec3(30, 1, 0), new Vec3(1, 2, 60));
        Box("wallW", new Vec3(-30, 1, 0), new Vec3(1, 2, 60));
    }

    /// <summary>
    /// Places a box by its centre, so the floor, 1 thick at y -0.5, has its top at 0. Without a
    /// Rigidbody it stays static.
    /// </summary>
    private static void Box(string name, Vec3 at, Vec3 size)
    {
        var go = new GameObject(name) { layer = Arena };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>
    /// Takes one number from the generator per call, so adding, removing or reordering calls in
    /// Setup changes the layout of whatever is drawn afterwards.
    /// </summary>
    private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>
    /// Gives the pick-up body a stay hook to call; the increment adds next to nothing to the
    /// measured cost.
    /// </summary>
    private sealed class StayCounter : Behaviour
    {
        public int count;

        protected override void OnTriggerStay(Collider other) => count++;
    }

    private sealed class ItemHooks : Behaviour
    {
        public int hits;

        protected override void OnTriggerEnter(Collider other) => hits++;

        protected override void OnCollisionEnter(Collision collision) => hits++;
    }
}
