using Korvel.Desktop.CommandLine;

namespace Korvel.Desktop.Scripting;

/// <summary>The --script option: the file is read while the command line is, so a bad script stops the program with exit code 2.</summary>
internal static class ScriptOption
{
    public const string Name = "--script";

    public const string Help = "play timed input from FILE instead of the devices, a line 'SECONDS ACTION': pointer-move X Y, pointer-down, pointer-up, key-down K, key-up K, stick X Y, click B (or tap B, pressed and released within one frame) where B is play, continue, toss, resume, settings, ui-scale, back or a button's object name, screenshot NAME, quit; the loop then steps a fixed 1/60 s a frame and SECONDS count those, so a run repeats";

    /// <summary>Reads the script named by the option's value; throws <see cref="OptionException"/> for a missing or bad one.</summary>
    public static InputScript Load(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new OptionException(value is null ? $"{Name} needs a file" : $"{Name} needs a file, got '{value}'");
        }

        try
        {
            return InputScript.Load(value);
        }
        catch (ScriptException e)
        {
            throw new OptionException(e.Message);
        }
    }

    /// <summary>Checks the script against the other options once all are read.</summary>
    public static void Check(ProgramOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Script is not InputScript script)
        {
            return;
        }

        if (options.Headless)
        {
            throw new OptionException($"{Name} plays into the window's input; it does not run with --headless");
        }

        if (script.TakesScreenshots && options.ScreenshotDir is null)
        {
            throw new OptionException($"script {script.File} takes screenshots: it needs --screenshot-dir too");
        }
    }
}
