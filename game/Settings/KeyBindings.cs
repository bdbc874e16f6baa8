using Korvel.Engine.Input;

namespace Korvel.Pelmora.Settings;

/// <summary>What a bound key does.</summary>
public enum KeyAction
{
    Up,
    Down,
    Left,
    Right,
    Toss,
    Pause,
}

/// <summary>
/// The keys the player chose for steering, tossing and pausing. The arrows and Escape keep working
/// beside them; the keys the program itself answers (Escape, Enter, F3, F11, F12, Alt) cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Every action, in the order the settings screen lists them.</summary>
    public static readonly KeyAction[] Actions = [KeyAction.Up, KeyAction.Down, KeyAction.Left, KeyAction.Right, KeyAction.Toss, KeyAction.Pause];

    private static readonly Key[] Defaults = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.P];

    private readonly Key[] keys = (Key[])Defaults.Clone();

    /// <summary>The key of an action.</summary>
    public Key this[KeyAction action] => keys[(int)action];

    /// <summary>The default key of an action.</summary>
    public static Key DefaultFor(KeyAction action) => Defaults[(int)action];

    /// <summary>True for keys the program keeps for itself.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.KeypadEnter or Key.F3 or Key.F11 or Key.F12
        or Key.LeftAlt or Key.RightAlt;

    /// <summary>
    /// Binds a key to an action. A key already bound to another action moves here and that action takes
    /// this one's old key, so no key ever does two things and no action is left without one. False, and
    /// nothing changes, for a reserved key, or an arrow (which always steers) for tossing or pausing.
    /// </summary>
    public bool Bind(KeyAction action, Key key)
    {
        bool arrow = key is Key.Up or Key.Down or Key.Left or Key.Right;
        if (IsReserved(key) || (arrow && action is KeyAction.Toss or KeyAction.Pause))
        {
            return false;
        }

        int index = (int)action;
        for (int i = 0; i < keys.Length; i++)
        {
            if (i != index && keys[i] == key)
            {
                keys[i] = keys[index];
            }
        }

        keys[index] = key;
        return true;
    }

    /// <summary>Puts every action back on its default key.</summary>
    public void ResetToDefaults() => Array.Copy(Defaults, keys, keys.Length);

    /// <summary>Copies another set of bindings.</summary>
    public void CopyFrom(KeyBindings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.keys, keys, keys.Length);
    }
}
