using System.Globalization;
using System.Numerics;
using Korvel.Engine.Input;

namespace Korvel.Desktop.Scripting;

/// <summary>What one line of an input script does.</summary>
internal enum ScriptAction
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Stick,
    Click,
    Tap,
    Screenshot,
    Quit,
}

/// <summary>The buttons a script can click by name.</summary>
internal enum ScriptButton
{
    Play,
    Continue,
    Toss,
    Resume,
    Settings,
    UiScale,
    Back,

    /// <summary>Any button on screen, by the name of its object (<see cref="ScriptEvent.Name"/>).</summary>
    Named,
}

/// <summary>
/// One line of a script: when (its time and the frame it falls on) and what. <see cref="Point"/> is the
/// pointer position or the stick's value, <see cref="Name"/> the screenshot's file name without ".png".
/// </summary>
internal readonly record struct ScriptEvent(int Line, float Time, int Frame, ScriptAction Action, Vector2 Point = default, Key Key = Key.None, ScriptButton Button = ScriptButton.Play, string? Name = null);

/// <summary>A script that cannot be used; the message names the file, the line (when there is one) and why.</summary>
internal sealed class ScriptException(string file, int line, string reason)
    : Exception(Printable(line > 0 ? $"script {file}, line {line}: {reason}" : $"script {file}: {reason}"))
{
    /// <summary>The text with control characters written as escapes, so echoing a binary file cannot drive the terminal.</summary>
    public static string Printable(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c) || c == '\uFFFD')
            {
                sb.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    public string File { get; } = file;

    /// <summary>1-based; 0 when the fault is the file's, not a line's.</summary>
    public int Line { get; } = line;

    public string Reason { get; } = reason;
}

/// <summary>
/// A timed input script for the window loop (--script FILE). One event a line:
/// <code>
/// # comment (also after an event)
/// 0.5  pointer-move 640 360   # window pixels, origin top left
/// 1.0  pointer-down
/// 1.2  pointer-up
/// 2.0  key-down D             # W A S D Up Down Left Right Space Enter Escape F3 F12 P
/// 4.0  key-up D
/// 4.5  stick 0.5 -1           # the gamepad's left stick, each axis -1..1, up positive; "stick 0 0" lets go
/// 5.0  click play             # a pointer press on the button, released 2 frames later: play, continue, toss,
///                             # resume (pause menu), settings (start or pause), ui-scale (settings row), back
/// 5.2  click ShopButton       # any other word: the button on screen whose object has that name
/// 5.5  tap play               # the same press and release within one frame, as a very quick click
/// 6.0  screenshot start       # saves DIR/start.png of this frame (needs --screenshot-dir DIR)
/// 30   quit                   # stop after this frame
/// </code>
/// Times are seconds on the script's clock, which runs at a fixed 1/60 s a frame however fast the machine
/// draws: a line falls on frame round(time × 60), counted from the loop's first frame, so a run with the
/// same seed and script repeats. Times never go back. The script's input replaces the devices': keys,
/// pointer and stick hold what the script last set.
/// </summary>
internal sealed class InputScript
{
    public const int FramesPerSecond = 60;

    /// <summary>Longer scripts are surely a typo; the bound also keeps frame numbers in range.</summary>
    public const float MaxTime = 24f * 3600f;

    /// <summary>The largest script file read; far above any hand-written script.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The longest line, comment included.</summary>
    public const int MaxLineLength = 1000;

    private static readonly string[] Actions = ["pointer-move", "pointer-down", "pointer-up", "key-down", "key-up", "stick", "click", "tap", "screenshot", "quit"];
    private static readonly string[] Buttons = ["play", "continue", "toss", "resume", "settings", "ui-scale", "back"];

    private InputScript(string file, List<ScriptEvent> events)
    {
        File = file;
        Events = events;
        for (int i = 0; i < events.Count; i++)
        {
            TakesScreenshots |= events[i].Action == ScriptAction.Screenshot;
        }
    }

    /// <summary>The file's name as given on the command line, for messages.</summary>
    public string File { get; }

    /// <summary>The events in the order of the file, which is also their order in time.</summary>
    public IReadOnlyList<ScriptEvent> Events { get; }

    public bool TakesScreenshots { get; }

    /// <summary>Reads and parses a script file; throws <see cref="ScriptException"/> when it cannot be read or has a bad line.</summary>
    public static InputScript Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            text = Korvel.Engine.Resources.BoundedFile.ReadText(path, MaxBytes)
                ?? throw new ScriptException(path, 0, $"larger than {MaxBytes / 1024} KB; not a script");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path, 0, "cannot read it: " + e.Message);
        }

        return Parse(path, text);
    }

    /// <summary>Parses a script's text; <paramref name="file"/> only names it in messages.</summary>
    public static InputScript Parse(string file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<ScriptEvent>();
        var shots = new HashSet<string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        float previous = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length > MaxLineLength)
            {
                throw new ScriptException(file, i + 1, $"longer than {MaxLineLength} characters");
            }

            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            try
            {
                ScriptEvent e = ParseLine(i + 1, words, previous);
                if (e.Action == ScriptAction.Screenshot && !shots.Add(e.Name!))
                {
                    throw new FormatException($"screenshot name '{e.Name}' is used twice");
                }

                previous = e.Time;
                events.Add(e);
            }
            catch (FormatException fault)
            {
                throw new ScriptException(file, i + 1, fault.Message);
            }
        }

        return new InputScript(file, events);
    }

    private static ScriptEvent ParseLine(int number, string[] words, float previous)
    {
        float time = Time(words[0], previous);
        int frame = (int)MathF.Round(time * FramesPerSecond, MidpointRounding.AwayFromZero);
        if (words.Length < 2)
        {
            throw new FormatException($"no action after the time (one of {string.Join(", ", Actions)})");
        }

        string action = words[1];
        var e = new ScriptEvent(number, time, frame, ScriptAction.Quit);
        switch (action)
        {
            case "pointer-move":
                Arguments(words, 2, "X and Y in window pixels");
                return e with { Action = ScriptAction.PointerMove, Point = new Vector2(Pixel(words[2]), Pixel(words[3])) };
            case "pointer-down":
                Arguments(words, 0, "");
                return e with { Action = ScriptAction.PointerDown };
            case "pointer-up":
                Arguments(words, 0, "");
                return e with { Action = ScriptAction.PointerUp };
            case "key-down":
            case "key-up":
                Arguments(words, 1, "a key");
                return e with { Action = action == "key-down" ? ScriptAction.KeyDown : ScriptAction.KeyUp, Key = KeyNamed(words[2]) };
            case "stick":
                Arguments(words, 2, "X and Y from -1 to 1");
                return e with { Action = ScriptAction.Stick, Point = new Vector2(Axis(words[2]), Axis(words[3])) };
            case "click":
            case "tap":
                Arguments(words, 1, $"a button ({string.Join(", ", Buttons)})");
                ScriptButton button = ButtonNamed(words[2]);
                return e with { Action = action == "click" ? ScriptAction.Click : ScriptAction.Tap, Button = button, Name = button == ScriptButton.Named ? words[2] : null };
            case "screenshot":
                Arguments(words, 1, "a name (letters, digits, '-' and '_')");
                return e with { Action = ScriptAction.Screenshot, Name = ShotName(words[2]) };
            case "quit":
                Arguments(words, 0, "");
                return e;
            default:
                throw new FormatException($"unknown action '{action}' (one of {string.Join(", ", Actions)})");
        }
    }

    private static void Arguments(string[] words, int count, string wanted)
    {
        int given = words.Length - 2;
        if (given == count)
        {
            return;
        }

        throw new FormatException(count == 0
            ? $"{words[1]} takes nothing after it, got '{words[2]}'"
            : $"{words[1]} needs {wanted}, got {(given == 0 ? "nothing" : string.Join(' ', words, 2, given))}");
    }

    private static float Time(string word, float previous)
    {
        if (!float.TryParse(word, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t))
        {
            throw new FormatException($"'{word}' is not a time in seconds (like 2 or 0.5)");
        }

        if (t > MaxTime)
        {
            throw new FormatException($"time {word} is past the longest script ({MaxTime.ToString(CultureInfo.InvariantCulture)} s)");
        }

        if (t < previous)
        {
            throw new FormatException($"time {word} is before the previous line's {previous.ToString(CultureInfo.InvariantCulture)}");
        }

        return t;
    }

    private static float Pixel(string word)
    {
        if (!float.TryParse(word, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v > 1e6f)
        {
            throw new FormatException($"'{word}' is not a window position in pixels (0 or more)");
        }

        return v;
    }

    private static float Axis(string word)
    {
        if (!float.TryParse(word, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out float v) || !(v >= -1f && v <= 1f))
        {
            throw new FormatException($"'{word}' is not a stick axis from -1 to 1");
        }

        return v;
    }

    private static Key KeyNamed(string word)
    {
        Key[] keys = Enum.GetValues<Key>();
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] != Key.None && string.Equals(keys[i].ToString(), word, StringComparison.OrdinalIgnoreCase))
            {
                return keys[i];
            }
        }

        throw new FormatException($"unknown key '{word}' (one of {string.Join(", ", Enum.GetNames<Key>(), 1, keys.Length - 1)})");
    }

    private static ScriptButton ButtonNamed(string word)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (string.Equals(Buttons[i], word, StringComparison.OrdinalIgnoreCase))
            {
                return (ScriptButton)i;
            }
        }

        for (int i = 0; i < word.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(word[i]) && word[i] != '_' && word[i] != '-')
            {
                throw new FormatException($"unknown button '{word}' (one of {string.Join(", ", Buttons)}, or a button object's name)");
            }
        }

        return ScriptButton.Named;
    }

    private static string ShotName(string word)
    {
        for (int i = 0; i < word.Length; i++)
        {
            char c = word[i];
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                throw new FormatException($"'{word}' is not a screenshot name (letters, digits, '-' and '_')");
            }
        }

        // The loop's own capture writes final.png when it stops.
        if (word == "final")
        {
            throw new FormatException("'final' is the name of the last frame's picture; choose another");
        }

        return word;
    }
}
