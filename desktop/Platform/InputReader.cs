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
    private static bool pressSeen;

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
        (KeyboardKey.Q, EngineKey.Q),
        (KeyboardKey.E, EngineKey.E),
        (KeyboardKey.R, EngineKey.R),
        (KeyboardKey.T, EngineKey.T),
        (KeyboardKey.Y, EngineKey.Y),
        (KeyboardKey.U, EngineKey.U),
        (KeyboardKey.I, EngineKey.I),
        (KeyboardKey.O, EngineKey.O),
        (KeyboardKey.F, EngineKey.F),
        (KeyboardKey.G, EngineKey.G),
        (KeyboardKey.H, EngineKey.H),
        (KeyboardKey.J, EngineKey.J),
        (KeyboardKey.K, EngineKey.K),
        (KeyboardKey.L, EngineKey.L),
        (KeyboardKey.Z, EngineKey.Z),
        (KeyboardKey.X, EngineKey.X),
        (KeyboardKey.C, EngineKey.C),
        (KeyboardKey.V, EngineKey.V),
        (KeyboardKey.B, EngineKey.B),
        (KeyboardKey.N, EngineKey.N),
        (KeyboardKey.M, EngineKey.M),
        (KeyboardKey.Zero, EngineKey.Digit0),
        (KeyboardKey.One, EngineKey.Digit1),
        (KeyboardKey.Two, EngineKey.Digit2),
        (KeyboardKey.Three, EngineKey.Digit3),
        (KeyboardKey.Four, EngineKey.Digit4),
        (KeyboardKey.Five, EngineKey.Digit5),
        (KeyboardKey.Six, EngineKey.Digit6),
        (KeyboardKey.Seven, EngineKey.Digit7),
        (KeyboardKey.Eight, EngineKey.Digit8),
        (KeyboardKey.Nine, EngineKey.Digit9),
        (KeyboardKey.Tab, EngineKey.Tab),
        (KeyboardKey.Backspace, EngineKey.Backspace),
        (KeyboardKey.LeftShift, EngineKey.LeftShift),
        (KeyboardKey.RightShift, EngineKey.RightShift),
        (KeyboardKey.LeftControl, EngineKey.LeftControl),
        (KeyboardKey.RightControl, EngineKey.RightControl),
        (KeyboardKey.LeftAlt, EngineKey.LeftAlt),
        (KeyboardKey.RightAlt, EngineKey.RightAlt),
        (KeyboardKey.F11, EngineKey.F11),
        (KeyboardKey.KpEnter, EngineKey.KeypadEnter),
    ];

    private static readonly (RayPad from, EnginePad to)[] Pads =
    [
        (RayPad.RightFaceDown, EnginePad.South),
        (RayPad.RightFaceRight, EnginePad.East),
        (RayPad.RightFaceLeft, EnginePad.West),
        (RayPad.RightFaceUp, EnginePad.North),
        (RayPad.MiddleRight, EnginePad.Start),
    ];

    /// <summary>
    /// Looks at the pointer once more in the middle of a frame (Raylib only polls the devices between
    /// frames, and a press and release within one poll is lost): a press seen here and gone by the next
    /// <see cref="Read"/> becomes a tap. Only the pointer is read; keys and pads keep their frame's state.
    /// </summary>
    public static void SampleMidFrame()
    {
        Raylib.PollInputEvents();
        pressSeen |= PointerHeld();
    }

    private static bool PointerHeld() => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    public static void Read(InputState input)
    {
        input.screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < Keys.Length; i++)
        {
            input.SetKey(Keys[i].to, Raylib.IsKeyDown(Keys[i].from));
        }

        bool held = PointerHeld();
        input.pointerPosition = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (!held && pressSeen && !input.GetPointer())
        {
            // Down at the sample between frames and up again now: a click shorter than a frame.
            input.TapPointer();
        }

        pressSeen = false;
        input.SetPointerButton(held);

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
