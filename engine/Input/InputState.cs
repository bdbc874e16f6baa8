namespace Korvel.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None,
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Enter,
    Escape,
    F3,
    F12,
    P,
    Q,
    E,
    R,
    T,
    Y,
    U,
    I,
    O,
    F,
    G,
    H,
    J,
    K,
    L,
    Z,
    X,
    C,
    V,
    B,
    N,
    M,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Tab,
    Backspace,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    F11,
    KeypadEnter,
}

/// <summary>Gamepad buttons the game reads.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
}

/// <summary>
/// This frame's keys, pointer and gamepad, written by the program (or a test script) before the frame
/// and read by game code. "Down" and "Up" are true only in the frame of the change.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private readonly bool[] pads = new bool[8];
    private readonly bool[] padsBefore = new bool[8];
    private bool pointerHeld;
    private bool pointerBefore;
    private bool pointerTapped;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vec2 pointerPosition { get; set; }

    /// <summary>Window size in pixels.</summary>
    public Vec2 screenSize { get; set; } = new(1280, 720);

    /// <summary>The gamepad's left stick, each axis -1..1, up positive.</summary>
    public Vec2 gamepadLeftStick { get; set; }

    /// <summary>True while a gamepad is connected.</summary>
    public bool gamepadConnected { get; set; }

    /// <summary>Sets whether a key is held now.</summary>
    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>Sets whether the pointer's primary button is held now.</summary>
    public void SetPointerButton(bool held) => pointerHeld = held;

    /// <summary>
    /// Records a press and release of the pointer's primary button that both happened since the last
    /// frame: this frame then reports the button down and up, so a click shorter than a frame counts.
    /// </summary>
    public void TapPointer() => pointerTapped = true;

    /// <summary>Sets whether a gamepad button is held now.</summary>
    public void SetGamepadButton(GamepadButton button, bool held) => pads[(int)button] = held;

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysBefore[(int)key];

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysBefore[(int)key];

    /// <summary>True while the pointer's primary button is held.</summary>
    public bool GetPointer() => pointerHeld;

    /// <summary>True in the frame the pointer went down.</summary>
    public bool GetPointerDown() => (pointerHeld && !pointerBefore) || pointerTapped;

    /// <summary>True in the frame the pointer went up.</summary>
    public bool GetPointerUp() => !pointerHeld && (pointerBefore || pointerTapped);

    /// <summary>True while the gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => pads[(int)button];

    /// <summary>True in the frame the gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => pads[(int)button] && !padsBefore[(int)button];

    internal void EndFrame()
    {
        Array.Copy(keys, keysBefore, KeyCount);
        Array.Copy(pads, padsBefore, pads.Length);
        pointerBefore = pointerHeld;
        pointerTapped = false;
    }
}
