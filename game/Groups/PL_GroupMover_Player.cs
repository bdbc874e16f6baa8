using Korvel.Engine.Mathematics;
using Korvel.Engine.UI;
using Korvel.GameTemplate;

namespace Korvel.Pelmora;

/// <summary>
/// The player's movement: the on-screen joystick; moving it starts the match, releasing a dragged stick
/// tosses. Keys and a gamepad's stick set the same value, but letting them go only stops the crowd.
/// </summary>
public class PL_GroupMover_Player : PL_GroupMover
{
    /// <summary>Whether releasing the stick tosses the carried item.</summary>
    public bool isTossItemWhenStopMove = true;

    private OnScreenJoystick? joystick;
    private Vec3 lastJoystickValue;

    /// <inheritdoc />
    public override void Init(MainController mainController, PL_Group group)
    {
        base.Init(mainController, group);
        joystick = mc.uiController.window_Joystick.joystick;
        joystick.OnValueChanged.Subscribe(JoystickValueChanged);
    }

    /// <inheritdoc />
    public override Vec3 GetMoveDirection() => lastJoystickValue;

    private void JoystickValueChanged(Vec2 vec2)
    {
        bool isZero = vec2.LengthSquared() < VecMath.ZeroSqr;
        if (mc.gameState.state == GameStateEnum.Start && !isZero)
        {
            mc.SetGameState(GameStateEnum.Game, new List<object>());
        }

        bool released = isZero && lastJoystickValue.LengthSquared() >= VecMath.ZeroSqr && !joystick!.isHeldByKeys;
        if (isTossItemWhenStopMove && released)
        {
            group.TryTossItem(group.aim.GetAimDirection());
        }

        lastJoystickValue = new Vec3(vec2.X, 0f, vec2.Y);
    }
}
