using Korvel.Engine.Mathematics;

namespace Korvel.Pelmora;

/// <summary>The player's aim: the direction of travel, snapped to a bot crowd that lies ahead and near.</summary>
public class PL_GroupAim_Player : PL_GroupAim
{
    /// <summary>Whether aim assistance is on.</summary>
    public bool isActiveHelp = true;

    /// <summary>Reach of the assistance, world units.</summary>
    public float distanceToHelp = 10f;

    /// <summary>Half-angle of the assistance cone, degrees.</summary>
    public float angleToHelp = 90f;

    /// <summary>The direction last returned.</summary>
    public Vec3 lastAimDirection;

    /// <inheritdoc />
    public override Vec3 GetAimDirection()
    {
        if (!group.isHavePersons)
        {
            return Vec3.Zero;
        }

        Vec3 t = group.mover.GetMoveDirection();
        if (t.LengthSquared() < VecMath.ZeroSqr)
        {
            t = lastAimDirection;
        }

        if (isActiveHelp)
        {
            Vec3 leader = group.firstPersonPosition;
            List<PL_Group> bots = mc.groupsController.botGroups;
            for (int i = 0; i < bots.Count; i++)
            {
                PL_Group g = bots[i];
                if (!g.isHavePersons)
                {
                    continue;
                }

                Vec3 toBot = g.firstPersonPosition - leader;
                if (toBot.Length() < distanceToHelp && VecMath.Angle(t, toBot) <= angleToHelp)
                {
                    Vec3 result = new(toBot.X, 0f, toBot.Z);
                    lastAimDirection = result;
                    return result;
                }
            }
        }

        lastAimDirection = t;
        return t;
    }
}
