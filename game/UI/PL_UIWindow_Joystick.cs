using Korvel.Engine.UI;

namespace Korvel.Pelmora;

/// <summary>The window that holds the on-screen joystick.</summary>
public class PL_UIWindow_Joystick : PL_UIWindow
{
    /// <summary>The joystick the player's mover reads.</summary>
    public OnScreenJoystick joystick = null!;
}
