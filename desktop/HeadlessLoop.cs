using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Platform;

namespace Korvel.Desktop;

/// <summary>The loop without a window: fixed frames of 1/60 s, as fast as they run.</summary>
internal static class HeadlessLoop
{
    private const float Step = 1f / 60f;

    /// <summary>Exit code when the level to play cannot be loaded; nobody is there to choose another.</summary>
    public const int LevelUnplayable = 3;

    /// <summary>Returns the exit code: 0, or <see cref="LevelUnplayable"/> with the fault on standard error.</summary>
    public static int Run(GameSession session, ProgramOptions options, StopSignals stop, TextWriter stderr)
    {
        var screen = new System.Numerics.Vector2(options.Width, options.Height);
        for (int frame = 0; (options.Frames is not int limit || frame < limit) && !stop.Requested; frame++)
        {
            session.ApplyScreen(screen);
            session.Frame(Step);
            if (Unplayable(session, stderr))
            {
                return LevelUnplayable;
            }
        }

        return 0;
    }

    /// <summary>True (and the fault written) when the game stopped at a level it cannot load.</summary>
    public static bool Unplayable(GameSession session, TextWriter stderr)
    {
        if (session.LevelFault is not { } fault)
        {
            return false;
        }

        stderr.WriteLine("pelmora: cannot play level " + fault.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + fault.Message);
        return true;
    }
}
