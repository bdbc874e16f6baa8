namespace Korvel.Engine.Animation;

/// <summary>The procedural motions an animator state can play.</summary>
public enum AnimatorMotion
{
    /// <summary>Standing, with a gentle breathing sway.</summary>
    Idle,

    /// <summary>Running: arms and legs swing in opposition, the body leans forward and bobs.</summary>
    Run,
}

/// <summary>
/// Samples a motion at a phase (cycles, any value; one cycle is one breath or one pair of strides)
/// into local bone rotations and the hips' offset from rest. Plain trigonometry, a handful of bones,
/// so thousands of persons stay cheap.
/// </summary>
public static class ProceduralMotion
{
    private const float Deg = MathF.PI / 180f;

    // Angles that do not change over a cycle, built once.
    private static readonly Quat IdleForearm = RotX(-10f * Deg);
    private static readonly Quat RunForearm = RotX(-70f * Deg);
    private static readonly Quat RunFoot = RotX(-10f * Deg);
    private static readonly Quat RunHead = RotX(-8f * Deg);
    private static readonly Quat RunLean = RotX(12f * Deg);
    private static readonly Quat LeftArmOut = RotZ(-8f * Deg);
    private static readonly Quat RightArmOut = RotZ(8f * Deg);

    /// <summary>Writes one rotation per bone into <paramref name="rotations"/> (length <see cref="Skeleton.BoneCount"/>).</summary>
    public static void Sample(AnimatorMotion motion, float phase, Span<Quat> rotations, out Vec3 hipsOffset)
    {
        if (rotations.Length < Skeleton.BoneCount)
        {
            throw new ArgumentException("One rotation per bone is needed.", nameof(rotations));
        }

        float angle = (phase - MathF.Floor(phase)) * 2f * MathF.PI;
        (float s, float c) = MathF.SinCos(angle);
        if (motion == AnimatorMotion.Run)
        {
            SampleRun(s, c, rotations, out hipsOffset);
        }
        else
        {
            SampleIdle(s, rotations, out hipsOffset);
        }
    }

    private static void SampleIdle(float s, Span<Quat> r, out Vec3 hipsOffset)
    {
        hipsOffset = new Vec3(0f, 0.004f * s, 0f);
        r[(int)HumanBone.Hips] = Quat.Identity;
        r[(int)HumanBone.Spine] = RotX((1.5f * s) * Deg);
        r[(int)HumanBone.Head] = RotX((-1f * s) * Deg);
        RotZPair((5f + 1.5f * s) * Deg, out r[(int)HumanBone.RightUpperArm], out r[(int)HumanBone.LeftUpperArm]);
        r[(int)HumanBone.LeftForearm] = IdleForearm;
        r[(int)HumanBone.RightForearm] = IdleForearm;
        r[(int)HumanBone.LeftHand] = Quat.Identity;
        r[(int)HumanBone.RightHand] = Quat.Identity;
        for (int i = (int)HumanBone.LeftThigh; i <= (int)HumanBone.RightFoot; i++)
        {
            r[i] = Quat.Identity;
        }
    }

    private static void SampleRun(float s, float c, Span<Quat> r, out Vec3 hipsOffset)
    {
        // Two steps per cycle: the body bobs at twice the stride frequency.
        float bob = 2f * s * c;
        hipsOffset = new Vec3(0f, 0.02f * bob - 0.02f, 0f);
        r[(int)HumanBone.Hips] = RotY(6f * s * Deg);
        r[(int)HumanBone.Spine] = RunLean * RotY(-10f * s * Deg);
        r[(int)HumanBone.Head] = RunHead;

        // Positive swing about X moves a hanging limb backward; the left leg leads when s > 0.
        RotXPair(35f * s * Deg, out r[(int)HumanBone.RightThigh], out r[(int)HumanBone.LeftThigh]);
        r[(int)HumanBone.LeftShin] = RotX((15f + 45f * MathF.Max(0f, -c)) * Deg);
        r[(int)HumanBone.RightShin] = RotX((15f + 45f * MathF.Max(0f, c)) * Deg);
        r[(int)HumanBone.LeftFoot] = RunFoot;
        r[(int)HumanBone.RightFoot] = RunFoot;

        RotXPair(40f * s * Deg, out Quat leftSwing, out Quat rightSwing);
        r[(int)HumanBone.LeftUpperArm] = leftSwing * LeftArmOut;
        r[(int)HumanBone.RightUpperArm] = rightSwing * RightArmOut;
        r[(int)HumanBone.LeftForearm] = RunForearm;
        r[(int)HumanBone.RightForearm] = RunForearm;
        r[(int)HumanBone.LeftHand] = Quat.Identity;
        r[(int)HumanBone.RightHand] = Quat.Identity;
    }

    private static Quat RotX(float radians)
    {
        (float s, float c) = HalfTurnSinCos(radians);
        return new Quat(s, 0f, 0f, c);
    }

    // Sine is odd and cosine even, so the mirrored limb's turn comes from the same sine and cosine.
    private static void RotXPair(float radians, out Quat turn, out Quat mirrored)
    {
        (float s, float c) = HalfTurnSinCos(radians);
        turn = new Quat(s, 0f, 0f, c);
        mirrored = new Quat(-s, 0f, 0f, c);
    }

    private static void RotZPair(float radians, out Quat turn, out Quat mirrored)
    {
        (float s, float c) = HalfTurnSinCos(radians);
        turn = new Quat(0f, 0f, s, c);
        mirrored = new Quat(0f, 0f, -s, c);
    }

    private static Quat RotY(float radians)
    {
        (float s, float c) = HalfTurnSinCos(radians);
        return new Quat(0f, s, 0f, c);
    }

    private static Quat RotZ(float radians)
    {
        (float s, float c) = HalfTurnSinCos(radians);
        return new Quat(0f, 0f, s, c);
    }

    // Every turn of a pose is under 80 degrees, so its half-angle is under 0.7 rad, where these series
    // are exact to the float's precision; several times cheaper than the library's sine and cosine,
    // which the thousands of bones a frame would otherwise spend most of their sampling in.
    private static (float Sin, float Cos) HalfTurnSinCos(float radians)
    {
        float x = radians * 0.5f;
        float x2 = x * x;
        float sin = x * (1f + x2 * (-1f / 6f + x2 * (1f / 120f + x2 * (-1f / 5040f + x2 * (1f / 362880f)))));
        float cos = 1f + x2 * (-0.5f + x2 * (1f / 24f + x2 * (-1f / 720f + x2 * (1f / 40320f + x2 * (-1f / 3628800f)))));
        return (sin, cos);
    }
}
