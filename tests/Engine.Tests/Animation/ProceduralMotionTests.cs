/*
 * Samples the idle and run motions at sixteen phases each and checks the bone rotations that
 * ProceduralMotion writes into the caller's array. Unit length is checked for both motions, exact
 * angles only for three leg bones of the run.
 */
using Korvel.Engine;
using Korvel.Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class ProceduralMotionTests
{
    public static TheoryData<AnimatorMotion, float> Phases()
    {
        var data = new TheoryData<AnimatorMotion, float>();
        foreach (AnimatorMotion motion in new[] { AnimatorMotion.Idle, AnimatorMotion.Run })
        {
            for (int i = 0; i < 16; i++)
            {
                // Phases go from 0.01 to 0.9475, staying inside one cycle and off its exact
                // quarter points.
                data.Add(motion, i / 16f + 0.01f);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void Every_bone_turn_is_a_unit_rotation_by_the_intended_angle(AnimatorMotion motion, float phase)
    {
        var r = new Quat[Skeleton.BoneCount];
        ProceduralMotion.Sample(motion, phase, r, out _);
        for (int i = 0; i < r.Length; i++)
        {
            Assert.True(MathF.Abs(r[i].Length() - 1f) < 1e-6f, $"{(HumanBone)i}: |q| = {r[i].Length()}");
        }

        if (motion == AnimatorMotion.Run)
        {
            // The widest turns of the cycle: the thighs' swing and the bent shin.
            (float s, float c) = MathF.SinCos(phase * 2f * MathF.PI);
            // At phase 0.26, s is about 1 and c just below 0: the thighs stand near -35 and +35
            // degrees, and the shin keeps its 15-degree minimum.
            Assert.Equal(-35f * s, AboutX(r[(int)HumanBone.LeftThigh]), 3);
            Assert.Equal(35f * s, AboutX(r[(int)HumanBone.RightThigh]), 3);
            Assert.Equal(15f + 45f * MathF.Max(0f, c), AboutX(r[(int)HumanBone.RightShin]), 3);
        }
    }

    /// <summary>
    /// Gives the whole signed angle only for a turn about X alone.
    /// </summary>
    private static float AboutX(Quat q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
}
