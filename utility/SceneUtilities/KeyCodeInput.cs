using Korvel.Engine;

namespace Korvel.Utility;

/// <summary>
/// The held state of the <see cref="KeyCode"/> keys in one runtime, written by the program (or a test) before
/// each frame. "Down" is true only in the frame the key went down; the edge is taken at the end of the frame.
/// </summary>
public sealed class KeyCodeInput : IEngineSystem
{
    private const int Size = 128;
    private readonly bool[] held = new bool[Size];
    private readonly bool[] before = new bool[Size];

    /// <summary>Every code the program should feed, in ascending order (every key but <see cref="KeyCode.None"/>).</summary>
    public static readonly KeyCode[] AllKeys = BuildAllKeys();

    /// <summary>The current runtime's key state; null when no runtime runs.</summary>
    public static KeyCodeInput? current => Runtime.Current?.GetSystem<KeyCodeInput>();

    /// <summary>Sets whether a key is held now; codes outside the table are ignored.</summary>
    public void SetKey(KeyCode key, bool isHeld)
    {
        int i = (int)key;
        if (i > 0 && i < Size)
        {
            held[i] = isHeld;
        }
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key)
    {
        int i = (int)key;
        return i > 0 && i < Size && held[i];
    }

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key)
    {
        int i = (int)key;
        return i > 0 && i < Size && held[i] && !before[i];
    }

    /// <inheritdoc />
    public void OnEndOfFrame() => Array.Copy(held, before, Size);

    private static KeyCode[] BuildAllKeys()
    {
        var all = Enum.GetValues<KeyCode>();
        var keys = new List<KeyCode>(all.Length);
        foreach (KeyCode k in all)
        {
            if (k != KeyCode.None)
            {
                keys.Add(k);
            }
        }

        return keys.ToArray();
    }
}
