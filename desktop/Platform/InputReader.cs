using System.Numerics;
using Korvel.Engine.Input;
using Raylib_cs;
using EngineKey = Korvel.Engine.Input.Key;
using EnginePad = Korvel.Engine.Input.GamepadButton;
using RayPad = Raylib_cs.GamepadButton;

namespace Korvel.Desktop.Platform;

/// <summary>Copies this frame's keyboard, mouse (or first touch) and first gamepad into the engine's input state.</summary>
internal static class InputReader
{
    private static readonly (KeyboardKey from, EngineKey to)[] Keys =
    [
        (KeyboardKey.W, EngineKey.W),
        (KeyboardKey.A, EngineKey.A),
        (KeyboardKey.S, EngineKey.S),
        (KeyboardKey.D, EngineKey.D),
        (KeyboardKey.Up, EngineKey.Up),
        (KeyboardKey.Down, EngineKey.Down),
        (KeyboardKey.Left, EngineKey.Left),
        (KeyboardKey.Right, EngineKey.Right),
        (KeyboardKey.Space, EngineKey.Space),
        (KeyboardKey.Enter, EngineKey.Enter),
        (KeyboardKey.Escape, EngineKey.Escape),
        (KeyboardKey.F3, EngineKey.F3),
        (KeyboardKey.F12, EngineKey.F12),
        (KeyboardKey.P, EngineKey.P),
    ];

    private static readonly (RayPad from, EnginePad to)[] Pads =
    [
        (RayPad.RightFaceDown, EnginePad.South),
        (RayPad.RightFaceRight, EnginePad.East),
        (RayPad.RightFaceLeft, EnginePad.West),
        (RayPad.RightFaceUp, EnginePad.North),
        (RayPad.MiddleRight, EnginePad.Start),
    ];

    public static void Read(InputState input)
    {
        input.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < Keys.Length; i++)
        {
            input.SetKey(Keys[i].to, Raylib.IsKeyDown(Keys[i].from));
        }

        if (Raylib.GetTouchPointCount() > 0)
        {
            input.pointerPosition = Raylib.GetTouchPosition(0);
            input.SetPointerButton(true);
        }
        else
        {
            input.pointerPosition = Raylib.GetMousePosition();
            input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        input.gamepadConnected = pad;
        // Raylib's stick Y grows downward; the engine's grows upward.
        input.gamepadLeftStick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        for (int i = 0; i < Pads.Length; i++)
        {
            input.SetGamepadButton(Pads[i].to, pad && Raylib.IsGamepadButtonDown(0, Pads[i].from));
        }
    }
}
