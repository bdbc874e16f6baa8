using Korvel.Engine;
using Korvel.Engine.Mathematics;

namespace Korvel.Pelmora;

/// <summary>A bot's aim: along its path, with a random sideways error that accuracy bounds.</summary>
public class PL_GroupAim_Bot : PL_GroupAim
{
    /// <summary>1 aims exactly, 0 spreads most.</summary>
    public float accuracy = 0.5f;

    /// <inheritdoc />
    public override void Init(Korvel.GameTemplate.MainController mainController, PL_Group group)
    {
        base.Init(mainController, group);
        accuracy = mc.levelsController.level?.botTuning.accuracy ?? accuracy;
    }

    /// <inheritdoc />
    public override Vec3 GetAimDirection()
    {
        Vec3 d = group.mover.GetMoveDirection().Normalized();
        Vec3 s = Vec3.Cross(d, Vec3.UnitY).Normalized();
        float r = GameRandom.Range(-1f, 1f);
        return (d + s * r * (1f - accuracy)).Normalized();
    }
}
