using System.Numerics;
using Korvel.Engine.Input;
using Korvel.Desktop.Interface;

namespace Korvel.Desktop.Input;

/// <summary>Keys and a gamepad's left stick as a joystick value: x right, y up (the arena's +Z), length at most 1.</summary>
internal static class StickInput
{
    /// <summary>Stick travel below this share counts as resting.</summary>
    public const float PadDeadZone = 0.2f;

    /// <summary>The direction of held keys; opposite keys cancel, diagonals have length 1.</summary>
    public static Vector2 FromKeys(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    /// <summary>The stick past its dead zone, rescaled so the edge of the dead zone is 0 and full travel 1.</summary>
    public static Vector2 FromPad(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= PadDeadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }

        float scaled = MathF.Min((length - PadDeadZone) / (1f - PadDeadZone), 1f);
        return stick / length * scaled;
    }

    /// <summary>True while any steering key (bound or arrow) is held, even when they cancel out.</summary>
    public static bool AnyKeyHeld(InputState input, in ControlKeys bindings)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Up(input, bindings) || Down(input, bindings) || Left(input, bindings) || Right(input, bindings);
    }

    /// <summary>The bound steering keys or the arrows when any is held, else the gamepad's stick.</summary>
    public static Vector2 From(InputState input, in ControlKeys bindings)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (AnyKeyHeld(input, bindings))
        {
            // Opposite keys together cancel: no direction, but the keys still hold the stick.
            return FromKeys(Up(input, bindings), Down(input, bindings), Left(input, bindings), Right(input, bindings));
        }

        return input.gamepadConnected ? FromPad(input.gamepadLeftStick) : Vector2.Zero;
    }

    private static bool Up(InputState i, in ControlKeys b) => i.GetKey(b.Up) || i.GetKey(Key.Up);

    private static bool Down(InputState i, in ControlKeys b) => i.GetKey(b.Down) || i.GetKey(Key.Down);

    private static bool Left(InputState i, in ControlKeys b) => i.GetKey(b.Left) || i.GetKey(Key.Left);

    private static bool Right(InputState i, in ControlKeys b) => i.GetKey(b.Right) || i.GetKey(Key.Right);
}
