/*
 * Runs two copies of one seeded scene in step, one for each setting of
 * passiveTriggersInBroadphase, and compares their trigger reports at each step and their ray hits
 * now and then. Step applies the scripted change for that step, then moves the kinematic bodies,
 * then steps the world and copies its reports. Shapes are compared by id, so both copies must
 * create bodies and shapes in the same order and draw the same random numbers. The lists passive
 * and listening are filled in a fixed order, and Script picks its shapes from them by index.
 */
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Triggers nobody listens to are kept out of Jitter's broadphase and tested by the world itself.
/// A world that keeps every shape in the broadphase is the reference: both must report the same.
/// </summary>
public sealed class PassiveTriggerTests
{
    private const float Dt = 0.02f;

    /// <summary>A scene of moving passive triggers and listeners, scripted from a seed, run in one world.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly Random random;
        /// <summary>
        /// Holds kinematic and dynamic bodies alike, but Step drives only the kinematic ones; a
        /// bounce writes the reversed velocity back here.
        /// </summary>
        private readonly List<(PhysicsBody Body, Vec3 Velocity)> movers = new();
        /// <summary>
        /// Says how a shape began, not how it is now: Script turns passive[3] into a listener and
        /// leaves it in this list.
        /// </summary>
        private readonly List<PhysicsShape> passive = new();
        private readonly List<PhysicsShape> listening = new();

        public Scene(int seed, bool reference)
        {
            random = new Random(seed);
            World = new PhysicsWorld(passiveTriggersInBroadphase: reference);
            // Layers 1 and 2 stay apart until step 60. Layer 3 meets neither itself nor layer 0,
            // so the solid listeners placed there can pair only with triggers on layers 1 and 2.
            World.Layers.SetIgnore(1, 2, true);
            World.Layers.SetIgnore(3, 3, true);
            World.Layers.SetIgnore(3, 0, true);

            for (int i = 0; i < 150; i++)
            {
                PhysicsBody b = Mover(BodyKind.Kinematic, 8f);
                passive.Add(Add(b, RandomGeometry(), trigger: true, layer: random.Next(3), reports: false));
            }

            for (int i = 0; i < 5; i++)
            {
                PhysicsBody s = World.AddBody(BodyKind.Static, RandomPoint(8f), RandomRotation());
                passive.Add(Add(s, ShapeGeometry.Box(new Vec3(1.5f, 1f, 2f), Vec3.Zero, Quat.Identity), trigger: true, layer: random.Next(3), reports: false));
            }

            for (int i = 0; i < 8; i++)
            {
                PhysicsBody b = Mover(BodyKind.Kinematic, 8f);
                listening.Add(Add(b, ShapeGeometry.Sphere(1f + (float)random.NextDouble(), Vec3.Zero), trigger: true, layer: random.Next(3), reports: true));
            }

            // Solid listeners on a layer that meets no solid shape, so that no contact makes the runs differ.
            for (int i = 0; i < 6; i++)
            {
                PhysicsBody b = Mover(BodyKind.Dynamic, 8f);
                // Without gravity they drift at the velocity Mover gave them instead of falling
                // away from the triggers.
                b.UseGravity = false;
                listening.Add(Add(b, ShapeGeometry.Box(new Vec3(1f, 0.6f, 1.4f), Vec3.Zero, Quat.Identity), trigger: false, layer: 3, reports: true));
            }

            PhysicsBody wall = World.AddBody(BodyKind.Static, Vec3.Zero, Quat.Identity);
            listening.Add(Add(wall, ShapeGeometry.Box(new Vec3(2, 4, 12), Vec3.Zero, Quat.Identity), trigger: false, layer: 0, reports: true));

            // One body with a listener and a passive shape of its own: they never pair with each other.
            PhysicsBody both = Mover(BodyKind.Kinematic, 3f);
            listening.Add(Add(both, ShapeGeometry.Sphere(0.8f, new Vec3(0, 0.5f, 0)), trigger: true, layer: 0, reports: true));
            passive.Add(Add(both, ShapeGeometry.Capsule(0.3f, 1.2f, 2, new Vec3(0.2f, 0, 0), Quat.Identity), trigger: true, layer: 0, reports: false));

            // A listener and a passive body that ignore each other, as joined bones do, moving together.
            Vec3 at = RandomPoint(5f);
            Vec3 velocity = RandomPoint(1f) * 3f;
            PhysicsBody boneA = World.AddBody(BodyKind.Kinematic, at, Quat.Identity);
            PhysicsBody boneB = World.AddBody(BodyKind.Kinematic, at + new Vec3(0.2f, 0, 0), Quat.Identity);
            movers.Add((boneA, velocity));
            movers.Add((boneB, velocity));
            // The spheres start 0.2 apart with radii that add up to 1, so they overlap from the
            // start and would report if the ignoring were lost.
            listening.Add(Add(boneA, ShapeGeometry.Sphere(0.5f, Vec3.Zero), trigger: true, layer: 0, reports: true));
            passive.Add(Add(boneB, ShapeGeometry.Sphere(0.5f, Vec3.Zero), trigger: true, layer: 0, reports: false));
            boneA.IgnoreCollisionWith(boneB);
            boneB.IgnoreCollisionWith(boneA);
        }

        public PhysicsWorld World { get; }

        public List<(TriggerPhase, int, int)> Step(int step)
        {
            Script(step);
            for (int i = 0; i < movers.Count; i++)
            {
                (PhysicsBody b, Vec3 v) = movers[i];
                // Dynamic bodies drift on their own velocity, and step 45 removes bodies that are
                // still listed in movers.
                if (b.Removed || b.Kind != BodyKind.Kinematic)
                {
                    continue;
                }

                // Bounce about a box of 16 units, turning a little, so no body ever stands still.
                Vec3 p = b.FramePosition + v * Dt;
                if (MathF.Abs(p.X) > 8 || MathF.Abs(p.Y) > 3 || MathF.Abs(p.Z) > 8)
                {
                    // The next place is worked out again from the old one. At x = 7.98 with speed
                    // 3 the step would reach 8.04, so the body turns back to 7.92 instead.
                    v = -v;
                    movers[i] = (b, v);
                    p = b.FramePosition + v * Dt;
                }

                Quat turn = Quat.CreateFromAxisAngle(Vec3.Normalize(new Vec3(0.3f, 1, 0.2f)), 0.05f);
                b.MoveKinematic(p, Quat.Normalize(b.FrameRotation * turn), Dt);
            }

            World.Step(Dt);
            var reports = new List<(TriggerPhase, int, int)>();
            foreach (TriggerReport r in World.TriggerReports)
            {
                reports.Add((r.Phase, r.A.Id, r.B.Id));
            }

            return reports;
        }

        /// <summary>Casts a fan of rays that see triggers; each hit as shape id and distance.</summary>
        public List<(int, float)> Rays()
        {
            var hits = new List<(int, float)>();
            for (int i = 0; i < 24; i++)
            {
                // The rays start every 15 degrees on a circle of radius 12, at heights from -0.6
                // to 0.6, and aim through the centre. The length of 30 reaches beyond the far side
                // of the circle.
                float a = i * MathF.Tau / 24;
                var origin = new Vec3(MathF.Cos(a) * 12, 0.3f * (i % 5) - 0.6f, MathF.Sin(a) * 12);
                bool hit = World.Raycast(origin, -origin, 30f, -1, true, out RayHitData h);
                // A miss is written as (-1, 0), so a ray that hits in just one world still shows
                // up as a difference.
                hits.Add(hit ? (h.Shape.Id, h.Distance) : (-1, 0f));
            }

            return hits;
        }

        public void Dispose() => World.Dispose();

        private void Script(int step)
        {
            switch (step)
            {
                case 15:
                    // A passive trigger starts listening and a listener stops: each changes side.
                    passive[3].ReportsTriggers = true;
                    listening[2].ReportsTriggers = false;
                    break;
                case 25:
                    // The listener grows to radius 3 here and shrinks to 0.6 at step 30, so pairs
                    // must appear and end through a change of size alone.
                    World.SetGeometry(listening[1], ShapeGeometry.Sphere(3f, Vec3.Zero));
                    World.SetGeometry(passive[4], ShapeGeometry.Sphere(2.5f, Vec3.Zero));
                    break;
                case 30:
                    World.SetGeometry(listening[1], ShapeGeometry.Sphere(0.6f, Vec3.Zero));
                    break;
                case 35:
                    passive[5].Layer = 0;
                    passive[6].Layer = 1;
                    listening[3].Layer = 1;
                    break;
                case 45:
                    // Removes two whole bodies, one passive and one listening, and then a lone
                    // shape whose body lives on and keeps moving.
                    World.RemoveBody(passive[7].Body);
                    World.RemoveBody(listening[4].Body);
                    World.RemoveShape(passive[8]);
                    break;
                case 55:
                    // Bars a layer pair in the middle of the run, when shapes on layers 0 and 1
                    // may be overlapping.
                    World.Layers.SetIgnore(0, 1, true);
                    break;
                case 60:
                    // Layers that never met start to meet: the broadphase must gather their pairs.
                    World.Layers.SetIgnore(1, 2, false);
                    break;
                case 65:
                    // Teleported, not swept.
                    passive[9].Body.Teleport(listening[5].Body.FramePosition, Quat.Identity);
                    break;
            }
        }

        private PhysicsBody Mover(BodyKind kind, float extent)
        {
            PhysicsBody b = World.AddBody(kind, RandomPoint(extent), RandomRotation());
            Vec3 v = RandomPoint(1f) * 3f;
            if (kind == BodyKind.Dynamic)
            {
                b.Velocity = v;
            }

            movers.Add((b, v));
            return b;
        }

        private PhysicsShape Add(PhysicsBody b, ShapeGeometry g, bool trigger, int layer, bool reports)
        {
            PhysicsShape s = World.AddShape(b, g, trigger, layer);
            s.ReportsTriggers = reports;
            return s;
        }

        private ShapeGeometry RandomGeometry()
        {
            Vec3 offset = RandomPoint(0.4f);
            return random.Next(3) switch
            {
                0 => ShapeGeometry.Sphere(0.2f + 0.4f * (float)random.NextDouble(), offset),
                1 => ShapeGeometry.Capsule(0.3f, 1.1f, random.Next(3), offset, RandomRotation()),
                _ => ShapeGeometry.Box(new Vec3(0.4f, 0.9f, 0.6f), offset, RandomRotation()),
            };
        }

        /// <summary>
        /// Draws x, y and z in that order. Height gets 0.3 of the extent: 8 gives heights within
        /// 2.4, inside the limit of 3 at which Step turns bodies back.
        /// </summary>
        private Vec3 RandomPoint(float extent) =>
            new((float)(random.NextDouble() * 2 - 1) * extent, (float)(random.NextDouble() * 2 - 1) * extent * 0.3f, (float)(random.NextDouble() * 2 - 1) * extent);

        /// <summary>
        /// With w at 1 the length is at least 1, so normalising cannot divide by zero. The other
        /// parts stay within 0.5, which keeps the tilt under about 82 degrees.
        /// </summary>
        private Quat RandomRotation() =>
            Quat.Normalize(new Quat((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, 1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Passive_triggers_report_and_cast_as_they_would_in_the_broadphase(int seed)
    {
        using var fast = new Scene(seed, reference: false);
        using var reference = new Scene(seed, reference: true);
        int reported = 0;
        for (int step = 0; step < 80; step++)
        {
            List<(TriggerPhase, int, int)> expected = reference.Step(step);
            Assert.Equal(expected, fast.Step(step));
            reported += expected.Count;
            // Rays are cast after steps 10, 30, 50 and 70, which puts them before, between and
            // after the scripted changes.
            if (step % 20 == 10)
            {
                Assert.Equal(reference.Rays(), fast.Rays());
            }
        }

        // The scene really meets, and the fast world really kept its passive triggers to itself.
        Assert.True(reported > 200, $"only {reported} reports");
        // The scene makes 157 passive shapes and 17 listeners. Step 15 swaps one each way and step
        // 45 drops two passive shapes, which leaves 155.
        Assert.True(fast.World.PassiveCount > 140);
        Assert.True(fast.World.JWorld.DynamicTree.Proxies.Count < 40);
    }
}
