/*
 * Checks gradient evaluation and the fixed-size particle buffer that uses a gradient to tint
 * particles by age. The tests call both directly with round numbers, so no runtime is needed.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Particles;

namespace Engine.Tests.Particles;

public class GradientAndBufferTests
{
    private static Gradient RedToBlueFading()
    {
        var g = new Gradient();
        // Keys given out of order on purpose: the gradient sorts them.
        g.SetKeys(
            [new GradientColorKey(new ColorRGBA(0, 0, 1), 1f), new GradientColorKey(new ColorRGBA(1, 0, 0), 0f)],
            [new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        return g;
    }

    /// <summary>
    /// Colour runs from red at 0 to blue at 1, while alpha holds 1 up to 0.5 and falls to 0 at 1.
    /// At 0.75 that gives a quarter red, three quarters blue and half alpha. Times outside the keys
    /// take the nearest end.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(0.75f, 0.25f, 0.75f, 0.5f)]
    [InlineData(2f, 0f, 1f, 0f)]
    public void Gradient_blends_colour_and_alpha_keys_separately(float t, float r, float b, float a)
    {
        ColorRGBA c = RedToBlueFading().Evaluate(t);

        Assert.Equal(r, c.r, 4);
        Assert.Equal(0f, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Keys_read_back_are_copies()
    {
        Gradient g = RedToBlueFading();
        GradientAlphaKey[] keys = g.alphaKeys;
        keys[0].alpha = 0f;

        Assert.Equal(1f, g.alphaKeys[0].alpha);
    }

    [Fact]
    public void Buffer_drops_what_does_not_fit_and_removes_expired_particles()
    {
        // Lifetimes are 0.5, 1, 1.5, 2 and 2.5. The buffer holds three, so the last two are
        // dropped and nothing is overwritten.
        var buffer = new ParticleBuffer(3);
        for (int i = 0; i < 5; i++)
        {
            buffer.Emit(new ParticleState { lifetime = 0.5f + i * 0.5f, startColor = ColorRGBA.white });
        }

        Assert.Equal(3, buffer.Count);
        buffer.Step(0.6f, Vec3.Zero, null);
        Assert.Equal(2, buffer.Count);
        // The age is now 1.1, which ends the particle with lifetime 1. The lifetime field keeps
        // its full length and does not count down.
        buffer.Step(0.5f, Vec3.Zero, null);
        Assert.Equal(1, buffer.Count);
        Assert.Equal(1.5f, buffer.Live[0].lifetime);
    }

    [Fact]
    public void Step_moves_under_gravity_and_tints_by_age()
    {
        var buffer = new ParticleBuffer(1);
        buffer.Emit(new ParticleState { lifetime = 2f, velocity = new Vec3(1, 0, 0), startColor = new ColorRGBA(1, 1, 1, 0.5f) });

        // Gravity changes the velocity before the particle moves, so y reaches -10 in this one
        // step; moving first would leave it at 0. Age 1 of 2 evaluates the gradient at 0.5, and
        // its alpha of 1 is multiplied by the start alpha of 0.5.
        buffer.Step(1f, new Vec3(0, -10, 0), RedToBlueFading());

        ParticleState p = buffer.Live[0];
        Assert.Equal(new Vec3(1, -10, 0), p.position);
        Assert.Equal(0.5f, p.color.r, 4);
        Assert.Equal(0.5f, p.color.b, 4);
        Assert.Equal(0.5f, p.color.a, 4);
    }
}
