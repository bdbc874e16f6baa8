/*
 * Turns the command line into one run and its exit code. Parsing and option checks come first, and
 * a balance report returns before any session exists. Otherwise one session is opened and passed
 * to a single runner: batch autoplay, the headless loop or the window loop. The session is
 * disposed before the stop signals.
 */
using Korvel.Desktop;
using Korvel.Desktop.CommandLine;
using Korvel.Desktop.Platform;

DiagnosticsSwitch.SwitchOffByRestarting();
return PelmoraProgram.Run(args, Console.Out, Console.Error);

namespace Korvel.Desktop
{
    /// <summary>The pelmora program: read the command line, start the game, run the loop, shut down.</summary>
    internal static class PelmoraProgram
    {
        public const int StartupFailed = 1;

        public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
        {
            ParseOutcome outcome = CommandLineParser.Parse(args);
            // Without options the parser leaves only a message: exit code 0 sends it to stdout,
            // any other to stderr.
            if (outcome.Options is not ProgramOptions options)
            {
                (outcome.ExitCode == 0 ? stdout : stderr).WriteLine(outcome.Message);
                return outcome.ExitCode;
            }

            if (options.LevelsDir is string levels && !Directory.Exists(levels))
            {
                stderr.WriteLine($"pelmora: --levels-dir: no folder '{levels}'");
                return ParseOutcome.BadUsage;
            }

            // Only a warning; the run goes on.
            if (options.Headless && options.ScreenshotDir is not null)
            {
                stderr.WriteLine("pelmora: --screenshot-dir is ignored with --headless: no frame is drawn");
            }

            if (options.BalanceReport is not null)
            {
                return Balance.BalanceReportCommand.Run(options, stdout, stderr);
            }

            // Registered before the session opens, so a signal during loading or disposal sets a
            // flag instead of killing the process.
            using var stop = new StopSignals();
            // Matches alone makes a batch; Autoplay does so only together with Headless.
            bool batch = options.Matches is not null || (options.Autoplay && options.Headless);
            GameSession session;
            try
            {
                session = GameSession.Open(options, loadScene: !batch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine(options.DataDir is null
                    ? $"pelmora: cannot make a data folder: {e.Message}"
                    : $"pelmora: --data-dir: cannot use '{options.DataDir}': {e.Message}");
                // A folder the user named counts as bad usage; failure of the default one returns
                // 1.
                return options.DataDir is null ? StartupFailed : ParseOutcome.BadUsage;
            }

            using (session)
            {
                if (batch)
                {
                    return Autoplay.RunBatch(session, options, stop, stdout, stderr);
                }

                // Reached only with a window, since headless autoplay is already a batch.
                if (options.Autoplay)
                {
                    Autoplay.AttachBrain(session);
                }

                if (options.Headless)
                {
                    return HeadlessLoop.Run(session, options, stop, stderr);
                }

                return WindowLoop.Run(session, options, stop);
            }
        }
    }
}
