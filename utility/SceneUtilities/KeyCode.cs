namespace Korvel.Utility;

/// <summary>
/// Keyboard keys by their character codes (the digits 48..57 and the letters 65..90), for components whose
/// keys are configured as codes. The values match the desktop program's key codes.
/// </summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>The digit 0 key.</summary>
    Alpha0 = 48,

    /// <summary>The digit 1 key.</summary>
    Alpha1 = 49,

    /// <summary>The digit 2 key.</summary>
    Alpha2 = 50,

    /// <summary>The digit 3 key.</summary>
    Alpha3 = 51,

    /// <summary>The digit 4 key.</summary>
    Alpha4 = 52,

    /// <summary>The digit 5 key.</summary>
    Alpha5 = 53,

    /// <summary>The digit 6 key.</summary>
    Alpha6 = 54,

    /// <summary>The digit 7 key.</summary>
    Alpha7 = 55,

    /// <summary>The digit 8 key.</summary>
    Alpha8 = 56,

    /// <summary>The digit 9 key.</summary>
    Alpha9 = 57,

    /// <summary>The letter A key.</summary>
    A = 65,

    /// <summary>The letter B key.</summary>
    B = 66,

    /// <summary>The letter C key.</summary>
    C = 67,

    /// <summary>The letter D key.</summary>
    D = 68,

    /// <summary>The letter E key.</summary>
    E = 69,

    /// <summary>The letter F key.</summary>
    F = 70,

    /// <summary>The letter G key.</summary>
    G = 71,

    /// <summary>The letter H key.</summary>
    H = 72,

    /// <summary>The letter I key.</summary>
    I = 73,

    /// <summary>The letter J key.</summary>
    J = 74,

    /// <summary>The letter K key.</summary>
    K = 75,

    /// <summary>The letter L key.</summary>
    L = 76,

    /// <summary>The letter M key.</summary>
    M = 77,

    /// <summary>The letter N key.</summary>
    N = 78,

    /// <summary>The letter O key.</summary>
    O = 79,

    /// <summary>The letter P key.</summary>
    P = 80,

    /// <summary>The letter Q key.</summary>
    Q = 81,

    /// <summary>The letter R key.</summary>
    R = 82,

    /// <summary>The letter S key.</summary>
    S = 83,

    /// <summary>The letter T key.</summary>
    T = 84,

    /// <summary>The letter U key.</summary>
    U = 85,

    /// <summary>The letter V key.</summary>
    V = 86,

    /// <summary>The letter W key.</summary>
    W = 87,

    /// <summary>The letter X key.</summary>
    X = 88,

    /// <summary>The letter Y key.</summary>
    Y = 89,

    /// <summary>The letter Z key.</summary>
    Z = 90,
}
