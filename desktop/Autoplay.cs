using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Interface;
using Korvel.Desktop.Platform;

namespace Korvel.Desktop;

/// <summary>The bot-driven runs: a brain steering an ordinary game, or a batch of matches through the game's match runner.</summary>
internal static class Autoplay
{
    /// <summary>Switches the brain on for every game scene of the session; it also presses continue by itself.</summary>
    public static void AttachBrain(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        GameBindings.AttachAutoplay(session.Runtime);
    }

    /// <summary>
    /// Plays the asked number of matches (one without --matches), headless or in the window, printing a
    /// result line for each as it ends. Returns the exit code.
    /// </summary>
    public static int RunBatch(GameSession session, ProgramOptions options, StopSignals stop, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(options);
        using IMatchBatch runner = GameBindings.CreateBatch(session.Runtime, options.Matches ?? 1, stdout.WriteLine);
        try
        {
            session.Runtime.MakeCurrent();
            runner.Begin();
        }
        catch (Exception e)
        {
            session.Report(e);
            stderr.WriteLine("pelmora: the matches could not start: " + e.Message);
            return PelmoraProgram.StartupFailed;
        }

        if (!options.Headless)
        {
            return WindowLoop.Run(session, options, stop, () => After(session, runner));
        }

        var screen = new System.Numerics.Vector2(options.Width, options.Height);
        for (int frame = 0; !runner.IsDone && !stop.Requested && (options.Frames is not int limit || frame < limit); frame++)
        {
            session.ApplyScreen(screen);
            session.Frame(GameBindings.BatchFrameSeconds);
            After(session, runner);
            if (HeadlessLoop.Unplayable(session, stderr))
            {
                return HeadlessLoop.LevelUnplayable;
            }
        }

        return 0;
    }

    private static bool After(GameSession session, IMatchBatch runner)
    {
        try
        {
            session.Runtime.MakeCurrent();
            return runner.AfterFrame();
        }
        catch (Exception e)
        {
            session.Report(e);
            return runner.IsDone;
        }
    }
}
