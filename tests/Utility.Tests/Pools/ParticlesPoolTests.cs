/*
 * Covers a pool of particle effects, from handing out instances to playing and tinting them.
 * MakePool creates the pool from a template with two particle systems and lets a frame pass so the
 * starting instances exist. GetFreeParticle gives out the first free instance and marks it busy,
 * adding a new one up to maxObjects when none is free. Play also starts the instance's Timer,
 * whose end makes it free again; PlayWithDelays and Stop leave the busy flag alone. Tests move
 * time by advancing the runtime.
 */
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.Particles;
using Korvel.Utility;
using Timer = Korvel.Utility.Timer;

namespace Utility.Tests.Pools;

public sealed class ParticlesPoolTests : IDisposable
{
    private readonly Runtime rt = new(new RuntimeOptions { Seed = 1, LogToConsole = false });

    public void Dispose() => rt.Dispose();

    /// <summary>An effect template: a Particle and its Timer, and two systems below (0.5 s and 0.8 s long).</summary>
    private static GameObject EffectTemplate()
    {
        GameObject template = GameObject.CreateTemplate("fx");
        template.AddComponent<Timer>();
        template.AddComponent<Particle>();
        AddSystem(template.transform, "sparks", 0.5f);
        AddSystem(template.transform, "smoke", 0.8f);
        return template;
    }

    private static ParticleSystem AddSystem(Transform parent, string name, float duration)
    {
        ParticleSystem ps = GameObject.Create(name, parent).AddComponent<ParticleSystem>();
        ps.main.duration = duration;
        // Longer than either duration, so the particles are still alive when Stop is tested, and
        // it shows that GetMaxDuration goes by system duration rather than particle lifetime.
        ps.main.startLifetime = 2f;
        // The burst of four at time 0 is where the count of 4 per system in the Stop test comes
        // from.
        ps.emission.SetBursts(new Burst(0f, 4));
        return ps;
    }

    /// <summary>
    /// Sets the pool up before the frame advances, because the starting instances are spawned from
    /// these values during that frame. Without a template argument each pool gets its own effect
    /// template.
    /// </summary>
    private ParticlesPool MakePool(int spawnOnStart = 0, int max = 999, GameObject? template = null)
    {
        var pool = new GameObject("pool").AddComponent<ParticlesPool>();
        pool.objectTemplate = template ?? EffectTemplate();
        pool.parent = pool.transform;
        pool.countSpawnOnStart = spawnOnStart;
        pool.maxObjects = max;
        rt.AdvanceFrames(1);
        return pool;
    }

    /// <summary>
    /// The pool logs "Null" when its search meets a destroyed instance, so this counts the skipped
    /// entries.
    /// </summary>
    private int NullLines() => rt.LogMemory!.Lines.Count(l => l.message == "Null");

    [Fact]
    public void Spawned_instances_start_free_and_the_pool_grows_by_one_only_when_all_are_busy()
    {
        ParticlesPool pool = MakePool(spawnOnStart: 3);
        Assert.Equal(3, pool.objects.Count);
        Assert.All(pool.objects, o => Assert.False(o.isBusy));

        Particle?[] taken = [pool.GetFreeParticle(), pool.GetFreeParticle(), pool.GetFreeParticle()];
        // Equal order shows that instances are given out from the lowest index up.
        Assert.Equal(pool.objects, taken);
        Assert.Equal(3, pool.objects.Count);

        // The three existing instances are busy now, so the pool appends one, already busy and
        // under its parent.
        Particle? fourth = pool.GetFreeParticle();

        Assert.NotNull(fourth);
        Assert.True(fourth.isBusy);
        Assert.Equal(4, pool.objects.Count);
        Assert.Same(fourth, pool.objects[3]);
        Assert.Same(pool.transform, fourth.transform.parent);
    }

    [Fact]
    public void A_full_pool_at_its_cap_returns_nothing_and_stays_at_its_size()
    {
        ParticlesPool pool = MakePool(max: 2);
        Assert.NotNull(pool.GetFreeParticle());
        Assert.NotNull(pool.GetFreeParticle());

        Assert.Null(pool.GetFreeParticle());
        Assert.Equal(2, pool.objects.Count);
        // Reaching the cap is an ordinary result: the caller gets null and nothing is logged.
        Assert.Empty(rt.LogMemory!.Lines);
    }

    [Fact]
    public void A_template_without_a_pool_object_gives_nothing()
    {
        GameObject plain = GameObject.CreateTemplate("plain");
        ParticlesPool pool = MakePool(template: plain);

        Assert.Null(pool.GetFreeObject());
        // The object made from an unsuitable template must not be left in the list either.
        Assert.Empty(pool.objects);
    }

    [Fact]
    public void The_lowest_free_instance_wins_once_its_timer_has_run_out()
    {
        ParticlesPool pool = MakePool();
        Particle played = pool.GetFreeParticle()!;
        Particle neverPlayed = pool.GetFreeParticle()!;
        // Only this instance is played. The other is taken but its timer never starts, so nothing
        // frees it and it stays busy to the end of the test.
        played.Play(new Vec3(1, 2, 3));

        // The longest system lasts 0.8 s.
        rt.AdvanceSeconds(0.7f);
        Assert.True(played.isBusy);
        // 0.7 + 0.2 = 0.9 s, just past the longest system. The instance becomes free but its
        // object stays active.
        rt.AdvanceSeconds(0.2f);
        Assert.False(played.isBusy);
        Assert.True(played.gameObject.activeSelf);
        Assert.True(neverPlayed.isBusy);

        Assert.Same(played, pool.GetFreeParticle());
        // Index 0 was just taken again and index 1 is still busy, so the pool has to grow to
        // three.
        Particle third = pool.GetFreeParticle()!;
        Assert.Equal(3, pool.objects.Count);
        Assert.NotSame(neverPlayed, third);
    }

    [Fact]
    public void A_missing_instance_is_skipped_with_a_log_line()
    {
        ParticlesPool pool = MakePool(spawnOnStart: 2);
        // Only the game object is destroyed; its entry keeps slot 0, so the search passes over it,
        // logs once and returns slot 1.
        EngineObject.Destroy(((Particle)pool.objects[0]).gameObject);
        rt.AdvanceFrames(1);

        IPoolObject? got = pool.GetFreeObject();

        Assert.Same(pool.objects[1], got);
        Assert.Equal(1, NullLines());
    }

    [Fact]
    public void Init_run_again_leaves_one_end_subscription()
    {
        ParticlesPool pool = MakePool();
        Particle p = pool.GetFreeParticle()!;

        // Awake and the pool have each run Init already.
        p.Init();
        p.Init();
        p.Init(pool);

        // Init has to replace its subscription rather than add one, or the timer's end would be
        // handled several times.
        Assert.Equal(1, p.GetComponent<Timer>()!.OnEndTime.SubscriberCount);
        Assert.Equal(2, p.particles.Length);
        Assert.Equal(0.8f, p.GetMaxDuration());
    }

    /// <summary>
    /// The start colour is changed in both cases. With the module off, its gradient stays the same
    /// object with the same keys. With it on, the colour keys become red at 0 and 1 while the alpha
    /// keys are carried over, so at 0.6 the result is red with alpha 0.25.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetColor_tints_start_colours_and_keeps_an_enabled_module_alpha_fade(bool moduleEnabled)
    {
        ParticlesPool pool = MakePool();
        Particle p = pool.GetFreeParticle()!;
        ParticleSystem ps = p.particles[0]!;
        ps.colorOverLifetime.enabled = moduleEnabled;
        Gradient authored = ps.colorOverLifetime.color;
        authored.SetKeys([new GradientColorKey(ColorRGBA.white, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.25f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        var red = new ColorRGBA(1, 0, 0, 1);

        p.SetColor(red);

        Assert.Equal(red, ps.main.startColor);
        Gradient now = ps.colorOverLifetime.color;
        if (!moduleEnabled)
        {
            Assert.Same(authored, now);
            Assert.Equal(ColorRGBA.white.WithAlpha(0.25f), now.Evaluate(0.6f));
            return;
        }

        Assert.Equal([new GradientColorKey(red, 0f), new GradientColorKey(red, 1f)], now.colorKeys);
        Assert.Equal(authored.alphaKeys, now.alphaKeys);
        Assert.Equal(red.WithAlpha(0.25f), now.Evaluate(0.6f));
    }

    [Fact]
    public void PlayWithDelays_plays_the_systems_only()
    {
        ParticlesPool pool = MakePool(spawnOnStart: 2);
        var now = (Particle)pool.objects[0];
        var later = (Particle)pool.objects[1];

        // The first argument alone delays the systems: at 0 they play at once despite the two
        // delays of 1. Since neither timer nor busy flag is touched, the pool still counts the
        // instance as free.
        now.PlayWithDelays(0f, 1f, 1f);
        Assert.All(now.particles, ps => Assert.True(ps!.isPlaying));
        Assert.False(now.isBusy);
        Assert.False(now.GetComponent<Timer>()!.isTimerActive);

        // The particle delay counts real time, so it runs out while the game is paused.
        Time.timeScale = 0f;
        later.PlayWithDelays(0.5f, 0f, 0f);
        rt.AdvanceSeconds(0.4f);
        Assert.False(later.particles[0]!.isPlaying);
        // 0.4 + 0.2 = 0.6 s passes the 0.5 s delay.
        rt.AdvanceSeconds(0.2f);
        Assert.True(later.particles[0]!.isPlaying);
        Assert.False(later.isBusy);
    }

    [Fact]
    public void Stop_clears_live_particles_but_not_the_emission_or_the_busy_flag()
    {
        ParticlesPool pool = MakePool();
        Particle p = pool.GetFreeParticle()!;
        p.Play();
        // Gives the systems time to emit their bursts, so there is something to clear.
        rt.AdvanceFrames(2);
        Assert.All(p.particles, ps => Assert.Equal(4, ps!.particleCount));

        p.Stop();

        Assert.All(p.particles, ps => Assert.Equal(0, ps!.particleCount));
        // The systems go on playing after Stop, and the instance is not handed back to the pool by
        // it.
        Assert.All(p.particles, ps => Assert.True(ps!.isPlaying));
        Assert.True(p.isBusy);
    }
}
