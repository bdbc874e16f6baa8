/*
 * Checks particle systems running inside a runtime: bursts and rate, lifetime, child systems,
 * copies, seeding and allocation. Most tests take a system from Make, play it, advance frames or
 * seconds and compare the particle count. Random draws and new objects belong to whichever runtime
 * is current, so tests that create a second runtime must make the first one current again before
 * using it.
 */
using Korvel.Engine;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;

namespace Engine.Tests.Particles;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// One cycle lasts a second and emits 5 particles at its start and 3 halfway. The expected
    /// counts in the tests are built from these numbers.
    /// </summary>
    private static ParticleSystem Make(string name = "fx", Transform? parent = null, float lifetime = 5f)
    {
        var go = GameObject.Create(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.duration = 1f;
        ps.main.startLifetime = lifetime;
        ps.emission.SetBursts(new Burst(0f, 5), new Burst(0.5f, 3));
        return ps;
    }

    [Theory]
    [InlineData(0u, false)]
    [InlineData(17u, true)]
    public void A_system_with_its_own_seed_leaves_the_games_random_sequence_alone(uint seed, bool untouched)
    {
        using var reference = new Runtime(new RuntimeOptions { Seed = 1, LogToConsole = false });
        // Drawn from the second runtime, which has the same seed. It is therefore the value the
        // first runtime would give if nothing had drawn from it.
        float expected = GameRandom.Range(0f, 1f);
        rt.MakeCurrent();
        ParticleSystem ps = Make();
        ps.randomSeed = seed;

        ps.Play();
        rt.AdvanceFrames(2);

        // Two frames end before the half-second burst, so its 3 particles are still missing.
        Assert.Equal(8 - 3, ps.particleCount);
        // With seed 0 the system draws from the game's sequence and moves it on. With its own seed
        // the next game draw is still the first one.
        Assert.Equal(untouched, GameRandom.Range(0f, 1f) == expected);
    }

    /// <summary>
    /// Particles live 5 s, so none expire here and the count is the total emitted. Looping for 2.1
    /// s gives two full cycles of 8 plus the first burst of the third, 21 in all. Without looping,
    /// the system stops after one cycle.
    /// </summary>
    [Theory]
    [InlineData(false, 0.02f, 5, true)]
    [InlineData(false, 0.6f, 8, true)]
    [InlineData(false, 2.1f, 8, false)]
    [InlineData(true, 2.1f, 21, true)]
    public void Bursts_fire_once_per_cycle(bool loop, float seconds, int expected, bool playing)
    {
        ParticleSystem ps = Make();
        ps.main.loop = loop;
        ps.Play();

        rt.AdvanceSeconds(seconds);

        Assert.Equal(expected, ps.particleCount);
        Assert.Equal(playing, ps.isPlaying);
    }

    [Fact]
    public void Particles_live_out_their_lifetime_after_the_system_stops()
    {
        ParticleSystem ps = Make(lifetime: 1.5f);
        ps.Play();

        // Past the one-second cycle the system no longer plays, but no particle has reached 1.5 s
        // yet.
        rt.AdvanceSeconds(1.2f);
        Assert.False(ps.isPlaying);
        Assert.Equal(8, ps.particleCount);

        // The first burst dies at 1.5 s, the second at 2 s.
        rt.AdvanceSeconds(0.4f);
        Assert.Equal(3, ps.particleCount);
        rt.AdvanceSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Rate_emission_and_a_zero_time_scale()
    {
        ParticleSystem ps = Make();
        // Called without arguments it removes the bursts set by Make, leaving only the rate.
        ps.emission.SetBursts();
        ps.emission.rateOverTime = 30f;
        ps.main.loop = true;
        ps.Play();
        rt.AdvanceSeconds(1f);
        int count = ps.particleCount;
        // Adding up fractions of a particle per frame can leave the last one just short of due, so
        // 29 is accepted as well.
        Assert.InRange(count, 29, 30);

        Time.timeScale = 0f;
        rt.AdvanceSeconds(1f);
        Assert.Equal(count, ps.particleCount);
    }

    [Fact]
    public void Play_and_clear_reach_child_systems_unless_told_not_to()
    {
        ParticleSystem root = Make("root");
        ParticleSystem child = Make("child", root.transform);
        ParticleSystem grandchild = Make("grandchild", child.transform);

        root.Play();
        rt.AdvanceFrames(2);
        Assert.All([root, child, grandchild], ps => Assert.Equal(5, ps.particleCount));

        // Limits the call to the root itself, and the grandchild's particles prove it.
        root.Clear(withChildren: false);
        Assert.Equal(0, root.particleCount);
        Assert.Equal(5, grandchild.particleCount);

        // The child is now inactive, and a clear from the root must still leave it and its
        // grandchild empty. Clearing does not stop the root from playing.
        child.gameObject.SetActive(false);
        root.Clear();
        Assert.Equal(0, child.particleCount);
        Assert.Equal(0, grandchild.particleCount);
        Assert.True(root.isPlaying);
    }

    [Fact]
    public void Particles_start_at_the_system_and_fall_with_gravity()
    {
        ParticleSystem ps = Make();
        ps.transform.position = new Vec3(10, 5, 0);
        // With no starting speed only gravity moves the particles, so sideways they stay within
        // 0.1 of the system.
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color.SetKeys(
            [new GradientColorKey(ColorRGBA.white, 0f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.Play();

        rt.AdvanceSeconds(0.25f);

        foreach (ParticleState p in ps.liveParticles)
        {
            Assert.True(Vec2.Distance(new Vec2(p.position.X, p.position.Z), new Vec2(10, 0)) <= 0.1f + 1e-4f);
            Assert.True(p.position.Y < 5f - 0.2f);
            // Alpha falls from 1 to 0 over 5 s, so after a quarter of a second it is near 0.95.
            Assert.InRange(p.color.a, 0.9f, 0.99f);
        }
    }

    [Fact]
    public void Copies_have_their_own_settings_and_particles()
    {
        ParticleSystem original = Make();
        original.colorOverLifetime.enabled = true;
        ParticleSystem copy = EngineObject.Instantiate(original);

        // Changed on the copy after instantiating, so any settings object shared with the original
        // would show up in the checks below.
        copy.main.startColor = new ColorRGBA(1, 0, 0);
        copy.colorOverLifetime.color.SetKeys([new GradientColorKey(ColorRGBA.black, 0f)], [new GradientAlphaKey(0.5f, 0f)]);
        copy.Play();
        rt.AdvanceFrames(1);

        Assert.Equal(ColorRGBA.white, original.main.startColor);
        Assert.Equal(1f, original.colorOverLifetime.color.Evaluate(0f).a);
        Assert.Equal(2, copy.emission.bursts.Length);
        Assert.True(copy.colorOverLifetime.enabled);
        Assert.Equal(0, original.particleCount);
        Assert.Equal(5, copy.particleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static Vec3[] Run()
        {
            // Creating the runtime makes it current, so the system made next belongs to it and
            // draws from its seed.
            using var r = new Runtime(new RuntimeOptions { Seed = 7, LogToConsole = false });
            ParticleSystem ps = Make();
            ps.shape.shapeType = ParticleShapeType.Cone;
            ps.Play();
            r.AdvanceSeconds(0.6f);
            // Positions are taken out into an array of their own because the runtime is disposed
            // when the method returns.
            var result = new Vec3[ps.particleCount];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = ps.liveParticles[i].position;
            }

            return result;
        }

        Vec3[] first = Run();
        // The runtime created inside the run is gone, so the test's own one takes its place again.
        rt.MakeCurrent();

        Assert.Equal(8, first.Length);
        Assert.Equal(first, Run());
        rt.MakeCurrent();
    }

    [Fact]
    public void Playing_systems_allocate_nothing()
    {
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 20; i++)
        {
            ParticleSystem ps = Make(lifetime: 0.5f);
            ps.main.loop = true;
            // The rate keeps about 20 particles alive at 40 per second and 0.5 s each, and bursts
            // add at most 8, so the limit of 50 is not reached.
            ps.main.maxParticles = 50;
            ps.emission.rateOverTime = 40f;
            ps.colorOverLifetime.enabled = true;
            ps.shape.shapeType = i % 2 == 0 ? ParticleShapeType.Sphere : ParticleShapeType.Cone;
            ps.Play();
            systems.Add(ps);
        }

        // Stepped directly, not through whole frames, so that only the simulation's own
        // allocations are measured.
        ParticleSimulationSystem sim = ParticleSimulationSystem.Current;
        // One second of warm-up covers a full cycle with both bursts, so that first-use
        // allocations happen before measuring begins.
        for (int i = 0; i < 60; i++)
        {
            sim.OnAnimation(1f / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two more seconds take in loop restarts and bursts as well as steady emission.
        for (int i = 0; i < 120; i++)
        {
            sim.OnAnimation(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Rules out passing merely because the systems had nothing left to simulate.
        Assert.All(systems, ps => Assert.True(ps.particleCount > 0));
    }
}
