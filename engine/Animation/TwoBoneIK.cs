namespace Korvel.Engine.Animation;

/// <summary>Analytic inverse kinematics for a chain of two bones (upper arm, forearm, hand).</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Places the middle joint and the end of a chain rooted at <paramref name="root"/> so that the end
    /// reaches <paramref name="goal"/>, keeping both bone lengths. An unreachable goal gives a straight
    /// chain pointing at it. The joint bends toward the side where it already is, or toward
    /// <paramref name="bendHint"/> when the chain is straight.
    /// </summary>
    public static void Solve(Vec3 root, Vec3 mid, Vec3 end, Vec3 goal, Vec3 bendHint, out Vec3 newMid, out Vec3 newEnd)
    {
        float upper = Vec3.Distance(root, mid);
        float lower = Vec3.Distance(mid, end);
        Vec3 toGoal = goal - root;
        float d = toGoal.Length();
        if (d < 1e-6f || upper < 1e-6f || lower < 1e-6f)
        {
            newMid = mid;
            newEnd = end;
            return;
        }

        Vec3 dir = toGoal / d;
        float min = MathF.Abs(upper - lower) + 1e-4f;
        float max = upper + lower;
        d = Math.Clamp(d, min, max);

        // Law of cosines: distance along dir to the joint's foot, and the joint's height off the line.
        float along = (upper * upper - lower * lower + d * d) / (2f * d);
        float height = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));

        Vec3 bend = Perpendicular(mid - root, dir);
        if (bend.LengthSquared() < 1e-8f)
        {
            bend = Perpendicular(bendHint, dir);
            if (bend.LengthSquared() < 1e-8f)
            {
                bend = Perpendicular(MathF.Abs(dir.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX, dir);
            }
        }

        bend = Vec3.Normalize(bend);
        newMid = root + dir * along + bend * height;
        newEnd = root + dir * d;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        // (from x to, |from||to| + from.to) is the rotation scaled by 2|from||to|cos(half angle): one
        // square root for the lengths and one to normalise, instead of normalising both directions.
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-16f)
        {
            return Quat.Identity;
        }

        float dot = Vec3.Dot(from, to);
        if (dot < -0.999999f * lengths)
        {
            Vec3 f = from / MathF.Sqrt(from.LengthSquared());
            Vec3 axis = Vec3.Cross(Vec3.UnitX, f);
            if (axis.LengthSquared() < 1e-8f)
            {
                axis = Vec3.Cross(Vec3.UnitY, f);
            }

            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }

        Vec3 c = Vec3.Cross(from, to);
        return Quat.Normalize(new Quat(c.X, c.Y, c.Z, lengths + dot));
    }

    private static Vec3 Perpendicular(Vec3 v, Vec3 unitAxis) => v - unitAxis * Vec3.Dot(v, unitAxis);
}
