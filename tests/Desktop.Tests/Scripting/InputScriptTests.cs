/*
 * Pins down the script language: which lines InputScript.Parse accepts, what events they become
 * and the exact message for each kind of bad line. Good input is compared as short text made by
 * Describe, so a row shows the frame, action and arguments at once. Bad input is compared by the
 * line number, reason and full message of the ScriptException. One test goes through
 * InputScript.Load instead, for a file that cannot be read.
 */
using System.Globalization;
using Korvel.Desktop.Scripting;

namespace Desktop.Tests.Scripting;

public class InputScriptTests
{
    /// <summary>
    /// Prints only the fields that matter to the action, so a row stays readable. Numbers use the
    /// invariant culture, because a machine with a decimal comma would otherwise print 719,5 and
    /// fail the comparison.
    /// </summary>
    private static string Describe(ScriptEvent e) => e.Action switch
    {
        ScriptAction.PointerMove or ScriptAction.Stick => $"{e.Frame} {e.Action} {e.Point.X.ToString(CultureInfo.InvariantCulture)},{e.Point.Y.ToString(CultureInfo.InvariantCulture)}",
        ScriptAction.KeyDown or ScriptAction.KeyUp => $"{e.Frame} {e.Action} {e.Key}",
        ScriptAction.Click => e.Name is null ? $"{e.Frame} {e.Action} {e.Button}" : $"{e.Frame} {e.Action} {e.Button} {e.Name}",
        ScriptAction.Screenshot => $"{e.Frame} {e.Action} {e.Name}",
        _ => $"{e.Frame} {e.Action}",
    };

    /// <summary>
    /// A second is 60 frames and the product is rounded: 1.2 s is frame 72, 0.005 s is 0.3 and
    /// becomes frame 0, 0.01 s is 0.6 and becomes frame 1. Keys and the built-in button names match
    /// in any case (d, PLAY), and another valid name becomes a Named click that keeps its text.
    /// </summary>
    [Theory]
    [InlineData("0.5 pointer-move 640 360", "30 PointerMove 640,360")]
    [InlineData("0 pointer-move 0 719.5", "0 PointerMove 0,719.5")]
    [InlineData("1 pointer-down", "60 PointerDown")]
    [InlineData("  1.2\tpointer-up   # lift the finger", "72 PointerUp")]
    [InlineData("2 key-down d", "120 KeyDown D")]
    [InlineData("4 key-up Space", "240 KeyUp Space")]
    [InlineData("4 key-down F12", "240 KeyDown F12")]
    [InlineData("4.5 stick -0.5 1", "270 Stick -0.5,1")]
    [InlineData("5 click PLAY", "300 Click Play")]
    [InlineData("5 click continue", "300 Click Continue")]
    [InlineData("5 click toss", "300 Click Toss")]
    [InlineData("5 click ShopItem_skin-1", "300 Click Named ShopItem_skin-1")]
    [InlineData("6 screenshot start_1-b", "360 Screenshot start_1-b")]
    [InlineData("30 quit", "1800 Quit")]
    [InlineData("0.005 quit", "0 Quit")]
    [InlineData("0.01 quit", "1 Quit")]
    [InlineData(".5 quit", "30 Quit")]
    public void A_good_line_becomes_one_event_on_the_frame_nearest_its_time(string line, string expected)
    {
        InputScript script = InputScript.Parse("s.txt", line);

        // Assert.Single fails on none or several events, and returns the one it finds.
        ScriptEvent e = Assert.Single(script.Events);
        Assert.Equal(expected, Describe(e));
        Assert.Equal(1, e.Line);
    }

    [Fact]
    public void Comments_blank_lines_and_line_endings_are_skipped_and_lines_keep_their_numbers()
    {
        const string text = "# a header\r\n\r\n0 pointer-move 10 20\r\n   # indented comment\n2 screenshot a\n2 quit\n";

        InputScript script = InputScript.Parse("s.txt", text);

        Assert.Equal(["0 PointerMove 10,20", "120 Screenshot a", "120 Quit"], script.Events.Select(Describe));
        Assert.Equal([3, 5, 6], script.Events.Select(e => e.Line));
        // The flag depends on the events: this script has a screenshot line, the one below has
        // just quit.
        Assert.True(script.TakesScreenshots);
        Assert.False(InputScript.Parse("s.txt", "1 quit").TakesScreenshots);
    }

    [Theory]
    [InlineData("x pointer-down", 1, "'x' is not a time in seconds (like 2 or 0.5)")]
    [InlineData("-1 quit", 1, "'-1' is not a time in seconds (like 2 or 0.5)")]
    [InlineData("NaN quit", 1, "'NaN' is not a time in seconds (like 2 or 0.5)")]
    [InlineData("1,5 quit", 1, "'1,5' is not a time in seconds (like 2 or 0.5)")]
    [InlineData("100000 quit", 1, "time 100000 is past the longest script (86400 s)")]
    [InlineData("1", 1, "no action after the time (one of pointer-move, pointer-down, pointer-up, key-down, key-up, stick, click, tap, screenshot, quit)")]
    [InlineData("1 jump", 1, "unknown action 'jump' (one of pointer-move, pointer-down, pointer-up, key-down, key-up, stick, click, tap, screenshot, quit)")]
    [InlineData("1 Quit", 1, "unknown action 'Quit' (one of pointer-move, pointer-down, pointer-up, key-down, key-up, stick, click, tap, screenshot, quit)")]
    [InlineData("1 pointer-move 5", 1, "pointer-move needs X and Y in window pixels, got 5")]
    [InlineData("1 pointer-move 5 6 7", 1, "pointer-move needs X and Y in window pixels, got 5 6 7")]
    [InlineData("1 pointer-move -5 3", 1, "'-5' is not a window position in pixels (0 or more)")]
    [InlineData("1 pointer-move 5 y", 1, "'y' is not a window position in pixels (0 or more)")]
    [InlineData("1 pointer-down now", 1, "pointer-down takes nothing after it, got 'now'")]
    [InlineData("1 quit 2", 1, "quit takes nothing after it, got '2'")]
    [InlineData("1 key-down", 1, "key-down needs a key, got nothing")]
    [InlineData("1 key-up Pause", 1, "unknown key 'Pause' (one of W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F3, F12, P, Q, E, R, T, Y, U, I, O, F, G, H, J, K, L, Z, X, C, V, B, N, M, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11, KeypadEnter)")]
    [InlineData("1 key-up None", 1, "unknown key 'None' (one of W, A, S, D, Up, Down, Left, Right, Space, Enter, Escape, F3, F12, P, Q, E, R, T, Y, U, I, O, F, G, H, J, K, L, Z, X, C, V, B, N, M, Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F11, KeypadEnter)")]
    [InlineData("1 stick 2 0", 1, "'2' is not a stick axis from -1 to 1")]
    [InlineData("1 stick 0", 1, "stick needs X and Y from -1 to 1, got 0")]
    [InlineData("1 click jump!", 1, "unknown button 'jump!' (one of play, continue, toss, resume, settings, ui-scale, back, or a button object's name)")]
    [InlineData("1 click", 1, "click needs a button (play, continue, toss, resume, settings, ui-scale, back), got nothing")]
    [InlineData("1 screenshot ../up", 1, "'../up' is not a screenshot name (letters, digits, '-' and '_')")]
    [InlineData("1 screenshot", 1, "screenshot needs a name (letters, digits, '-' and '_'), got nothing")]
    [InlineData("1 screenshot final", 1, "'final' is the name of the last frame's picture; choose another")]
    [InlineData("2 quit\n1 quit", 2, "time 1 is before the previous line's 2")]
    [InlineData("1 screenshot a\n2 screenshot a", 2, "screenshot name 'a' is used twice")]
    [InlineData("# header\n\n1 pointer-up\n1 bogus", 4, "unknown action 'bogus' (one of pointer-move, pointer-down, pointer-up, key-down, key-up, stick, click, tap, screenshot, quit)")]
    public void A_bad_line_is_reported_with_the_file_its_line_and_the_reason(string text, int line, string reason)
    {
        // Parse reads no file here; demo.txt is just the name that has to come back in the
        // message.
        ScriptException e = Assert.Throws<ScriptException>(() => InputScript.Parse("demo.txt", text));

        Assert.Equal(line, e.Line);
        Assert.Equal(reason, e.Reason);
        Assert.Equal($"script demo.txt, line {line}: {reason}", e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_without_a_line()
    {
        // The process id makes it very unlikely that the folder exists, so Load fails on the
        // missing path.
        string path = Path.Combine(Path.GetTempPath(), "pelmora-no-such-folder-" + Environment.ProcessId, "missing.txt");

        ScriptException e = Assert.Throws<ScriptException>(() => InputScript.Load(path));

        // Zero stands for no line, as real lines count from 1, and the message leaves the line
        // part out.
        Assert.Equal(0, e.Line);
        // Compares just the beginning, so the text after the last colon may differ between
        // systems.
        Assert.StartsWith($"script {path}: cannot read it: ", e.Message, StringComparison.Ordinal);
    }
}
