/*
 * Plays one physics scene twice from the same seed and demands exactly equal results: end
 * positions, end rotations and the list of trigger events in order. Run builds the whole scene in
 * a fresh Runtime, plays 150 frames and hands back plain lists, so nothing of a run is read after
 * its runtime is disposed. One test repeats a single-threaded run; the other sets one thread
 * against four.
 */
using Korvel.Engine;
using Korvel.Engine.Objects;
using Korvel.Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private static (List<Vec3> Positions, List<Quat> Rotations, List<string> Events) Run(ulong seed, int threads = 1)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = seed, LogToConsole = false, Threads = threads });
        Korvel.Engine.Physics.Physics.sharedStepBodies = 0;
        PhysicsScene.Floor();
        var bodies = new List<Rigidbody>();
        // Each box takes six draws, three for place, one for mass and two for spin, so an added or
        // reordered draw shifts every later box.
        for (int i = 0; i < 25; i++)
        {
            var at = new Vec3(GameRandom.Range(-3f, 3f), GameRandom.Range(1f, 6f), GameRandom.Range(-3f, 3f));
            Rigidbody rb = PhysicsScene.Box("box" + i, at, mass: GameRandom.Range(0.5f, 3f));
            rb.angularVelocity = new Vec3(GameRandom.Range(-5f, 5f), 0, GameRandom.Range(-5f, 5f));
            bodies.Add(rb);
        }

        var person = new GameObject("person");
        person.transform.position = new Vec3(0, 2, 0);
        bodies.AddRange(RagdollBuilder.Build(person.transform).bodies);
        HookLog zone = PhysicsScene.Trigger<HookLog>("zone", new Vec3(-4, 0.5f, 0), radius: 1.5f);
        for (int i = 0; i < 150; i++)
        {
            // 150 frames of 0.05 carry the zone from x = -4 to x = 3.5, through the area of -3 to
            // 3 where the boxes drop.
            zone.transform.position += new Vec3(0.05f, 0, 0);
            rt.AdvanceFrames(1);
        }

        var positions = new List<Vec3>();
        var rotations = new List<Quat>();
        foreach (Rigidbody rb in bodies)
        {
            positions.Add(rb.transform.position);
            rotations.Add(rb.transform.rotation);
        }

        return (positions, rotations, zone.events);
    }

    [Fact]
    public void The_same_inputs_give_the_same_end_state_twice()
    {
        var first = Run(5);
        var second = Run(5);
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Rotations, second.Rotations);
        Assert.Equal(first.Events, second.Events);
        // Two empty logs would be equal as well, so at least one box must have entered the zone.
        Assert.Contains(first.Events, e => e.StartsWith("Enter:box", StringComparison.Ordinal));

        // The boxes really moved and piled up, so equality is not trivial.
        Assert.Contains(first.Positions, p => p.Y < 0.6f);
    }

    // The zone's trigger pairs are found by the pair filter, on Jitter's workers when the step is shared.
    [Fact]
    public void A_step_shared_out_to_several_threads_gives_the_end_state_of_one_thread()
    {
        var one = Run(5, threads: 1);
        var several = Run(5, threads: 4);
        Assert.Equal(one.Positions, several.Positions);
        Assert.Equal(one.Rotations, several.Rotations);
        Assert.Equal(one.Events, several.Events);
    }
}
